using System.Collections;
using Container.InfoSystem;
using Container.NetworkSystem;
using Container.PopupSystem;
using Container.SceneSystem;
using Container.UtilSystem;
using PemiLumo.Engine;
using PemiLumo.Engine.Audio;
using UI;

namespace Container.AudioPlayer;

/// <summary>
/// Plays a book's narration from its streaming address (or a file) through the engine's media player,
/// drives the control panel from the player's events, and handles the end of a narration (reading
/// record, repeat, the retry question, the next book of a repeat list) and its failures (popups). Each
/// story screen has its own, reached through <see cref="Instance"/> while the screen lives.
/// </summary>
public class StreamingAudioPlayer : Component
{
    public static StreamingAudioPlayer? Instance { get; private set; }

    /// <summary>Buffer checks in a row that end the watch.</summary>
    public const int BUFFER_WATCH_CHECKS = 6;
    /// <summary>Real seconds between two checks of a buffer that did not move.</summary>
    public const float BUFFER_STILL_WAIT_SECONDS = 3f;

    public MediaPlayerComponent? obj_player;
    public AudioControlPanel? obj_basicControls;
    public AudioControlPanel? obj_controls;
    public PlaySettings? obj_settings;
    public bool b_working;
    public PlaySettings? currentSettings;

    private Coroutine? _bufferWatch;
    private MediaPlayer? _listening;

    public AudioControlPanel? MyControl => obj_controls;

    public PlaySettings? CurrentSettings => currentSettings;

    private MediaPlayer? Media => obj_player?.Player;

    protected override void Awake()
    {
        Instance = this;
        Listen();
    }

    protected override void OnDestroy()
    {
        if (_listening != null) _listening.Events -= MovieControlListener;
        _listening = null;
        if (Instance == this) Instance = null;
    }

    /// <summary>Joins the media player's events (once; the scene may give the player after the component woke).</summary>
    private void Listen()
    {
        if (Media is not { } media || ReferenceEquals(media, _listening)) return;
        if (_listening != null) _listening.Events -= MovieControlListener;
        media.Events += MovieControlListener;
        _listening = media;
    }

    /// <summary>Plays a network address when the device is online; offline, the network popup leads back to the book menu.</summary>
    public void Play(string path, Action? startListener, Action<AudioResult>? finishListener)
    {
        Debug.Log("Play");
        if (AppSettingManager.Instance?.IsConnectedWiFi() ?? true)
            Play(path, MediaLocation.AbsolutePathOrURL, startListener, finishListener);
        else
            PopupManager.Instance?.ShowNetworkErrorPopup(BackToBookMenu);
    }

    /// <summary>Plays the screen's first request; while it is kept, later paths and listeners are ignored (see <see cref="CleanCurrentSetting"/>).</summary>
    public void Play(string path, MediaLocation location, Action? startListener, Action<AudioResult>? finishListener)
    {
        if (currentSettings != null)
        {
            Debug.Log("CurrentSettings is not null");
        }
        else
        {
            currentSettings = new PlaySettings
            {
                str_path = path,
                enum_videoLocation = location,
                obj_startListener = startListener,
                obj_finishListener = finishListener,
                b_useBasicControlPanel = true,
            };
        }
        Play(currentSettings);
    }

    public void Play(PlaySettings? settings)
    {
        Close();
        if (Media is not { } media || settings == null)
        {
            Debug.Log("There is no AV player");
            return;
        }
        Listen();
        obj_controls = settings.b_useBasicControlPanel ? obj_basicControls : settings.obj_controlPanel;
        settings.obj_controlPanel = obj_controls;
        obj_player!.GameObject.SetActive(true);
        b_working = true;
        media.Volume = Math.Min(settings.fVolume, 1f);
        Debug.Log(" obj_player.VideoOpened : " + (media.IsOpen ? "True" : "False"));
        obj_settings = settings;
        media.AutoStart = false;
        bool opened = media.Open(Resolve(settings));
        obj_controls?.ShowBufferText(true, 0);
        // Nothing to open (an empty address): the media's own failure answer, as for an address that does not load.
        if (!opened) MovieControlListener(media, MediaPlayerEvent.Error, MediaErrorCode.LoadFailed);
    }

    public void PlayAudio()
    {
        Debug.Log("PlayAudio");
        Media?.Play();
    }

    public void PauseAudio() => Media?.Pause();

    public void Stop() => Stop(AudioResult.eStoped);

    public void Stop(AudioResult result)
    {
        Debug.Log("Stop result : " + result);
        if (Media is not { } media)
        {
            Debug.Log("There is no AV player object.");
            return;
        }
        StopBufferWatch();
        obj_controls?.ShowBufferText(false, 0);
        media.Stop();
        if (media.Loop) media.Rewind();
        obj_settings?.obj_finishListener?.Invoke(result);
    }

    public void Close()
    {
        StopBufferWatch();
        Media?.Close();
    }

    public void ResetAudio()
    {
        Debug.Log("ResetAudio");
        if (obj_controls == null || obj_basicControls == null) return;
        obj_controls.ResetControlUI();
        obj_basicControls.ResetControlUI();
        Play(currentSettings);
    }

    public void OnRepeat()
    {
        var panel = obj_controls ?? obj_basicControls;
        panel?.OnClickRepeat();
    }

    public void ClickDisplay() => obj_controls?.ClickedDisplay();

    public void CleanCurrentSetting()
    {
        Debug.Log("CleanCurrentSetting");
        currentSettings = null;
    }

    /// <summary>The media player's events; nothing is done with them after a failure until the next <see cref="Play(PlaySettings)"/>.</summary>
    public void MovieControlListener(MediaPlayer player, MediaPlayerEvent type, MediaErrorCode code)
    {
        if (!b_working) return;
        switch (type)
        {
            case MediaPlayerEvent.MetaDataReady:
                if (obj_controls != null)
                {
                    obj_controls.ShowControlUI();
                    obj_controls.f_limitTime = obj_settings?.i_sliderLockSecond ?? -1;
                    obj_controls.InitControlUI(player);
                }
                StopBufferWatch();
                _bufferWatch = StartCoroutine(WatchBuffer(player));
                break;
            case MediaPlayerEvent.ReadyToPlay:
                obj_settings?.obj_startListener?.Invoke();
                break;
            case MediaPlayerEvent.Started:
                obj_controls?.ShowHandleAni(true);
                player.AutoStart = false;
                player.Volume = Math.Min(obj_settings?.fVolume ?? 1f, 1f);
                if (obj_controls != null)
                {
                    obj_controls.InitControlUI(player);
                    obj_controls.ShowBufferText(false, 1);
                    obj_controls.ShowControlUI();
                }
                break;
            case MediaPlayerEvent.FinishedPlaying:
                obj_controls?.ShowHandleAni(false);
                obj_basicControls?.ResetControlUI();
                OnFinishedAudio();
                break;
            case MediaPlayerEvent.Error:
                Debug.Log("Movie Error : " + code);
                if (AppSettingManager.Instance?.IsConnectedWiFi() ?? true)
                    PopupManager.Instance?.ShowConnectErrorPopup(code.ToString(), BackToBookMenu);
                else
                    PopupManager.Instance?.ShowNetworkErrorPopup(BackToBookMenu);
                b_working = false;
                Stop(AudioResult.eError);
                obj_settings = null;
                break;
        }
    }

    /// <summary>A narration heard to its end: the reading record, then a repeat, the retry question or the next book.</summary>
    public virtual void OnFinishedAudio()
    {
        var books = BookInfoManager.Instance;
        var downLoadType = books?.downLoadType ?? MainEnumType.EBookAssetDownLoadType.ARFound;
        if (downLoadType == MainEnumType.EBookAssetDownLoadType.ARFound) _ = AsyncRequestManager.Instance?.SaveBookReadingExecute();
        if (obj_controls is { b_isLooping: true })
        {
            obj_controls.ResetControlUI();
            Play(currentSettings);
            return;
        }
        switch (downLoadType)
        {
            case MainEnumType.EBookAssetDownLoadType.ARFound:
                ListenNTogetherUIController.Instance?.CloseVocaPopup();
                PopupManager.Instance?.ShowRetryPopup(() => Play(currentSettings), BackToBookMenu,
                    ListenNTogetherUIController.Instance?.CurrentThemeCode);
                break;
            case MainEnumType.EBookAssetDownLoadType.ListenRepeat:
                HistoryManager.Instance?.MoveToIndexRepeatReadBook();
                obj_controls?.ResetControlUI();
                ListenNTogetherUIController.Instance?.CloseAudio();
                ListenNTogetherUIController.Instance?.CloseVocaPopup();
                VocaDicScrollView.Instance?.ResetVocaItem();
                CleanCurrentSetting();
                break;
            case MainEnumType.EBookAssetDownLoadType.RecordingRepeat:
                break;
        }
    }

    private static void BackToBookMenu() => PemiLumoSceneManager.Instance?.loadARMainScene(MainEnumType.EARMainViewType.Main);

    private static string Resolve(PlaySettings settings) => settings.enum_videoLocation switch
    {
        MediaLocation.RelativeToAssetsFolder when settings.str_path.Length > 0 => Path.Combine(AppContext.BaseDirectory, "Assets", settings.str_path),
        MediaLocation.RelativeToDataFolder when settings.str_path.Length > 0 => Path.Combine(AppInfo.DataPath, settings.str_path),
        _ => settings.str_path,
    };

    private void StopBufferWatch()
    {
        if (_bufferWatch == null) return;
        StopCoroutine(_bufferWatch);
        _bufferWatch = null;
    }

    /// <summary>
    /// Follows the download of a network narration and reports it to the panel; a buffer that stops
    /// moving below what playing on needs is logged every few seconds, and the watch gives up after a
    /// few such checks in a row (or once enough is there).
    /// </summary>
    private IEnumerator WatchBuffer(MediaPlayer player)
    {
        while (!player.HasMetaData) yield return null;
        float total = (float)(player.DurationMs * 0.001);
        string path = player.MediaPath ?? "";
        bool watching = path.Contains("http://", StringComparison.Ordinal) || path.Contains("https://", StringComparison.Ordinal);
        float last = player.BufferingProgress, elapsed = 0;
        int needed = 100, count = 0;
        while (watching)
        {
            float p = player.BufferingProgress;
            elapsed += PemiLumo.Engine.Time.UnscaledDeltaTime;
            bool changed = p != last;
            if (changed)
            {
                needed = (int)Math.Truncate(100 - (p - last) / Math.Max(elapsed, 1e-6f) * total * 100);
                elapsed = 0;
                last = p;
            }
            obj_controls?.ShowBufferText(true, last);
            if ((int)Math.Truncate(last * 100) < needed)
            {
                if (!changed)
                {
                    Debug.Log("Buffer not changed...");
                    yield return new WaitForSecondsRealtime(BUFFER_STILL_WAIT_SECONDS);
                    count++;
                }
                else
                {
                    count = 0;
                }
            }
            else
            {
                count++;
            }
            if (count >= BUFFER_WATCH_CHECKS) break;
            yield return null;
        }
        _bufferWatch = null;
    }
}
