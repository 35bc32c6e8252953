namespace PemiLumo.Engine;

/// <summary>How a scene load treats the scenes already there.</summary>
public enum LoadSceneMode
{
    /// <summary>Every other scene is unloaded first.</summary>
    Single = 0,
    /// <summary>The scene is added beside the loaded ones.</summary>
    Additive = 1,
}
