using System.Collections;
using PemiLumo.Engine;

namespace PemiLumo;

/// <summary>Builds the Login scene.</summary>
public static class LoginScene
{
    public static IEnumerator Build(SceneBuildContext context)
    {
        var root = context.CreateRoot("Login");
        root.AddComponent<Canvas>();
        context.Progress = 1f;
        yield break;
    }
}
