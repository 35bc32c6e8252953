using PemiLumo.Engine;

namespace Container.UtilSystem;

/// <summary>Fades a view group in or out on the ease-out-quart curve.</summary>
public static class MyColorUtility
{
    /// <summary>Tweens the group's opacity 0→1 (fade in) or 1→0 (fade out); a fade already running on the group is cancelled first.</summary>
    /// <returns>The fade, to wait on; null without a group.</returns>
    public static Tween? FadeInOut(CanvasGroup? cg, bool fadeIn, float duration)
    {
        if (cg is null) return null;
        Tween.CancelAll(cg);
        return Tween.Float(fadeIn ? 0f : 1f, fadeIn ? 1f : 0f, duration, v => cg.Alpha = v, Ease.OutQuart).SetTarget(cg);
    }

    /// <summary>Sets the group's opacity to 0 at once, stopping any fade of it.</summary>
    public static void Hide(CanvasGroup? cg)
    {
        if (cg is null) return;
        Tween.CancelAll(cg);
        cg.Alpha = 0f;
    }
}
