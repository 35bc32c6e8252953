using System.Collections;

namespace PemiLumo.Engine;

/// <summary>A routine that creates a scene's objects, yielding while it loads what they need.</summary>
public delegate IEnumerator SceneBuilder(SceneBuildContext context);

/// <summary>The builders of the app's scenes by name; developer scenes open only with --scene.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<string, (SceneBuilder Builder, bool Developer)> _builders = new(StringComparer.Ordinal);

    public void Register(string name, SceneBuilder builder) => Add(name, builder, developer: false);

    /// <summary>A scene for developers (test panels); not part of the app's flow.</summary>
    public void RegisterDeveloper(string name, SceneBuilder builder) => Add(name, builder, developer: true);

    private void Add(string name, SceneBuilder builder, bool developer)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(builder);
        if (!_builders.TryAdd(name, (builder, developer)))
            throw new InvalidOperationException($"scene '{name}' is registered twice");
    }

    /// <summary>Registers every static method marked <see cref="DeveloperSceneAttribute"/> in the assembly.</summary>
    public void RegisterDeveloperScenesIn(System.Reflection.Assembly assembly)
    {
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        foreach (var type in assembly.GetTypes())
            foreach (var m in type.GetMethods(flags))
                if (m.GetCustomAttributes(typeof(DeveloperSceneAttribute), false) is [DeveloperSceneAttribute a])
                    RegisterDeveloper(a.Name, m.CreateDelegate<SceneBuilder>());
    }

    public bool Contains(string name) => _builders.ContainsKey(name);

    public bool IsDeveloperScene(string name) => _builders.TryGetValue(name, out var e) && e.Developer;

    public IEnumerable<string> Names => _builders.Where(e => !e.Value.Developer).Select(e => e.Key);

    public IEnumerable<string> DeveloperNames => _builders.Where(e => e.Value.Developer).Select(e => e.Key);

    internal SceneBuilder Get(string name) =>
        _builders.TryGetValue(name, out var e)
            ? e.Builder
            : throw new ArgumentException($"scene '{name}' is not registered (known: {string.Join(", ", _builders.Keys)})", nameof(name));
}
