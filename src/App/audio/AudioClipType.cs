namespace Container.AudioPlayer;

/// <summary>The app's effects and music, as every screen asks for them through <see cref="SoundManager"/>.</summary>
public enum AudioClipType
{
    None = 0,
    main_bgm_01 = 1,
    popup_alert = 2,
    popup_exit_logout = 3,
    popup_storyComplete = 4,
    touch_ar_voca = 5,
    touch_back_home = 6,
    touch = 7,
}
