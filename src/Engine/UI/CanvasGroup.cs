namespace PemiLumo.Engine;

/// <summary>Opacity and interaction for a whole subtree: alphas multiply down the tree, either flag off wins.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }

    /// <summary>Off: buttons and other controls below do not react.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Off: graphics below are invisible to the pointer (clicks go through).</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Whether every enabled group from the object up allows interaction.</summary>
    public static bool AllowsInteraction(GameObject go)
    {
        for (var g = go; g != null; g = g.Parent)
            foreach (var c in g.Components)
                if (c is CanvasGroup { Enabled: true, Interactable: false, IsDestroyed: false }) return false;
        return true;
    }
}
