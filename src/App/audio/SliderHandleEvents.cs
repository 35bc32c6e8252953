using PemiLumo.Engine;

namespace Container.AudioPlayer;

/// <summary>Tells a player when its progress slider is pressed and released (the slider itself only reports values).</summary>
public sealed class SliderHandleEvents : Component, IPointerDownHandler, IPointerUpHandler
{
    public Action? OnHandleDown;
    public Action? OnHandleUp;

    public void OnPointerDown(PointerEventData e)
    {
        if (GetComponent<Slider>() is { } slider && !slider.IsInteractable()) return;
        OnHandleDown?.Invoke();
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (GetComponent<Slider>() is { } slider && !slider.IsInteractable()) return;
        OnHandleUp?.Invoke();
    }
}
