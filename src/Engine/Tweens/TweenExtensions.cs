/*
 * Builds each tween from the component's value at the moment of the call to the given end value,
 * and writes every step back through the component's own setter. SetTarget ties the tween to that
 * component, the reference that TweenRunner.CancelTarget compares.
 */
using System.Numerics;

namespace PemiLumo.Engine;

/// <summary>Tweens of common UI values, targeted at the component so <see cref="Tween.CancelAll"/> finds them.</summary>
public static class TweenExtensions
{
    public static Tween FadeTo(this CanvasGroup group, float alpha, float duration, Ease ease = Ease.OutQuart) =>
        Tween.Float(group.Alpha, alpha, duration, v => group.Alpha = v, ease).SetTarget(group);

    /// <summary>
    /// Each step re-reads Color and replaces just its alpha, so a red, green or blue change made
    /// meanwhile is kept.
    /// </summary>
    public static Tween FadeTo(this Graphic graphic, float alpha, float duration, Ease ease = Ease.OutQuart) =>
        Tween.Float(graphic.Color.A, alpha, duration, v => graphic.Color = graphic.Color.WithAlpha(v), ease).SetTarget(graphic);

    public static Tween MoveTo(this RectTransform rt, Vector2 anchoredPosition, float duration, Ease ease = Ease.OutQuart) =>
        Tween.Vector2(rt.AnchoredPosition, anchoredPosition, duration, v => rt.AnchoredPosition = v, ease).SetTarget(rt);

    public static Tween ScaleTo(this RectTransform rt, Vector2 scale, float duration, Ease ease = Ease.OutQuart) =>
        Tween.Vector2(rt.LocalScale, scale, duration, v => rt.LocalScale = v, ease).SetTarget(rt);

    public static Tween SizeTo(this RectTransform rt, Vector2 sizeDelta, float duration, Ease ease = Ease.OutQuart) =>
        Tween.Vector2(rt.SizeDelta, sizeDelta, duration, v => rt.SizeDelta = v, ease).SetTarget(rt);
}
