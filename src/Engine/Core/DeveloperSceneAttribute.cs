namespace PemiLumo.Engine;

/// <summary>
/// Marks a static method <c>IEnumerator Build(SceneBuildContext)</c> as the builder of a developer scene,
/// opened only with <c>--scene NAME</c>; <see cref="SceneRegistry.RegisterDeveloperScenesIn"/> finds them.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class DeveloperSceneAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}
