using System.Numerics;
using PemiLumo.Engine;

namespace Container.LoadingSystem;

/// <summary>Three dots hopping one after another; runs on real time so it keeps moving behind a paused game.</summary>
public sealed class LoadingSpinner : Component
{
    public RectTransform[] arr_dots = [];
    public float f_hopHeight = 18f;
    public float f_period = 0.9f;

    private Vector2[] arr_rest = [];

    protected override void Awake() => arr_rest = arr_dots.Select(d => d.AnchoredPosition).ToArray();

    protected override void Update()
    {
        double t = Time.UnscaledTime;
        for (int i = 0; i < arr_dots.Length; i++)
        {
            double phase = (t / f_period - i * 0.18) % 1.0;
            float hop = phase < 0.5 ? (float)Math.Sin(phase * 2 * Math.PI) : 0f;
            arr_dots[i].AnchoredPosition = arr_rest[i] + new Vector2(0, Math.Max(0f, hop) * f_hopHeight);
        }
    }
}
