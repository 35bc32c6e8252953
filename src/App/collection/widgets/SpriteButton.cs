using PemiLumo.Engine;

namespace Container.UtilSystem;

/// <summary>Swaps the look of every picture of a button while it is pressed (inactive pictures included).</summary>
public class SpriteButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public SpriteMaterial mat_nor = SpriteMaterial.Normal;
    public SpriteMaterial mat_over = SpriteMaterial.Pressed;

    private List<Image> _renderers = [];

    public IReadOnlyList<Image> Renderers => _renderers;

    protected override void Start() => _renderers = GameObject.GetComponentsInChildren<Image>(includeInactive: true);

    public void OnPointerDown(PointerEventData e) => Apply(mat_over);

    public void OnPointerUp(PointerEventData e) => Apply(mat_nor);

    /// <summary>A press that ends because the button went away leaves it in its normal look.</summary>
    protected override void OnDisable() => Apply(mat_nor);

    private void Apply(SpriteMaterial material)
    {
        foreach (var image in _renderers)
            if (!image.IsDestroyed) image.Color = material.Color;
    }
}
