/*
 * Turns one history entry into a list of clips in memory. LoadRecordFile starts a waiting
 * coroutine, then sends both slots through LoadSlot, which either begins loadRecordedClip or marks
 * the slot done at once. Both routes end in MarkDone and checkLoadFinish, whose b_isAllFinish
 * releases the coroutine; that clears the flags and calls finish. The flags belong to the whole
 * component, so one load has to finish before the next is started.
 */
using System.Collections;
using Container.InfoSystem;
using Container.UtilSystem;
using PemiLumo.Engine;
using PemiLumo.Engine.Audio;

namespace Container.AudioPlayer;

/// <summary>
/// Loads the one or two recordings of the current entry of the recordings' repeat list into memory, for the
/// list player of the Listen and Together screen; a recording the history lists but whose file is gone is
/// struck from the history, and a file that is not a WAV is left out with one log line.
/// </summary>
public sealed class RecordFileController : Component
{
    public static RecordFileController? Instance { get; private set; }

    public List<AudioClip> RecordFileList = [];
    public string fileLoadPath = "";
    public bool b_isFile1LoadFinish;
    public bool b_isFile2LoadFinish;
    public bool b_isAllFinish;

    protected override void Awake()
    {
        Instance = this;
        b_isFile1LoadFinish = b_isFile2LoadFinish = b_isAllFinish = false;
    }

    protected override void OnDestroy()
    {
        // An instance that took over in its own Awake must outlast the old one's destruction,
        // hence the comparison.
        if (Instance == this) Instance = null;
    }

    /// <summary>Loads the entry's recordings; <paramref name="finish"/> runs on a later frame once both slots are done.</summary>
    public void LoadRecordFile(Action? finish)
    {
        RecordFileList.Clear();
        Resources.UnloadUnusedAssets();
        var history = HistoryManager.Instance;
        Debug.Log("LoadRecordFile");
        Debug.Log("HistoryManager.Instance.CurrentRepeatIndex : " + (history?.CurrentRepeatIndex ?? -1));
        // Started ahead of the range test, so the early return below still leads to finish, with
        // an empty list.
        StartCoroutine(WaitToLoadFinishAll(finish));
        var list = history?.RepeatListenRecordHistoryList;
        int index = history?.CurrentRepeatIndex ?? -1;
        if (list == null || index < 0 || index >= list.Count)
        {
            b_isFile1LoadFinish = b_isFile2LoadFinish = true;
            checkLoadFinish();
            return;
        }
        var entry = list[index];
        // A slot needs both of its entry's flags to be wanted; whether the file is really on disk
        // is tested later, in LoadSlot.
        LoadSlot(entry.str_bookSno, entry.b_isExistFile1 && entry.b_isListenFile1, PemiLumoSaveData.RECFILE_1, inFile1: true);
        LoadSlot(entry.str_bookSno, entry.b_isExistFile2 && entry.b_isListenFile2, PemiLumoSaveData.RECFILE_2, inFile1: false);
        // Covers two slots settled without loading; while a load is still running it changes no
        // flag, and loadRecordedClip calls it again.
        checkLoadFinish();
    }

    private void LoadSlot(string bookSno, bool wanted, string slot, bool inFile1)
    {
        if (!wanted)
        {
            MarkDone(inFile1);
            return;
        }
        string path = FileUtility.SetRecordPath(bookSno, slot);
        fileLoadPath = path;
        if (IsExistRecordFile(path))
        {
            // Nobody awaits this task: it catches its own exceptions and reports back through
            // MarkDone.
            _ = loadRecordedClip(path, inFile1);
            return;
        }
        HistoryManager.Instance?.SaveRecordingHistory(false, inFile1, "");
        MarkDone(inFile1);
    }

    public static bool IsExistRecordFile(string? path) => !string.IsNullOrEmpty(path) && File.Exists(path);

    private async Task loadRecordedClip(string path, bool inFile1)
    {
        try
        {
            Debug.Log("loadRecordedClip path : " + path);
            // This address goes to the log; the loader gets the plain path.
            string address = string.Format("file://{0}", path);
            Debug.Log(address);
            var load = Task.Run(() => AudioClipLoader.FromFile(path));
            while (!load.IsCompleted) await Task.Yield();
            Debug.Log("don");
            // The task has completed, so Result does not block; if FromFile threw, Result throws
            // too and the catch below logs it.
            var result = load.Result;
            if (result.Clip is { } clip)
            {
                Debug.Log("File name : " + clip.Name);
                Debug.Log("File Length : " + clip.Length);
                RecordFileList.Add(clip);
            }
            else
            {
                Debug.Log("myClip null");
            }
        }
        catch (Exception e)
        {
            Debug.Log("myClip null");
            Debug.LogException(e, "loadRecordedClip");
        }
        finally
        {
            // In finally, because a slot left unmarked would keep WaitToLoadFinishAll waiting for
            // good.
            MarkDone(inFile1);
            checkLoadFinish();
        }
    }

    private void MarkDone(bool inFile1)
    {
        if (inFile1) b_isFile1LoadFinish = true;
        else b_isFile2LoadFinish = true;
    }

    public void checkLoadFinish()
    {
        Debug.Log("checkLoadFinish");
        if (b_isFile1LoadFinish && b_isFile2LoadFinish)
        {
            b_isAllFinish = true;
            Debug.Log("RecordFileList Count : " + RecordFileList.Count);
        }
        Debug.Log("b_isAllFinish : " + (b_isAllFinish ? "True" : "False"));
    }

    private IEnumerator WaitToLoadFinishAll(Action? finish)
    {
        Debug.Log("WaitToLoadFinishAll");
        while (!b_isAllFinish) yield return null;
        // Cleared before the callback: finish may call LoadRecordFile again, and flags left true
        // would end that new wait at once.
        b_isAllFinish = b_isFile1LoadFinish = b_isFile2LoadFinish = false;
        finish?.Invoke();
    }
}
