namespace Container.PopupSystem;

/// <summary>The end-of-story popup: retry (button 1) or stop (button 2). Game time keeps running behind it.</summary>
public class RetryPopup : Popup
{
    protected override void OnShown() { }

    protected override void OnHidden() { }

    /// <summary>Leaving is stopping: back to the book menu, as the stop button.</summary>
    public override void OnBackKey() => OnClickStopBtn();

    public void OnClickRetryBtn()
    {
        PopupSound.Touch();
        OnClickBtn1();
    }

    public void OnClickStopBtn()
    {
        PopupSound.Touch();
        OnClickBtn2();
    }
}
