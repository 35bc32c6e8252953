using Container.NetworkSystem;
using Container.PlatformSystem;
using Container.PopupSystem;
using Container.SceneSystem;
using Container.UtilSystem;
using PemiLumo.Engine;

namespace Container.InfoSystem;

/// <summary>Puts the downloader, the book information and the history managers into Container.</summary>
public static class ContentManagersSetup
{
    public static void Create(GameObject managers)
    {
        managers.AddComponent<Downloader>();
        managers.AddComponent<BookInfoManager>();
        managers.AddComponent<HistoryManager>();
        managers.AddComponent<ContentLinkWiring>();
    }
}

/// <summary>Lets the request manager, the back key and the popups reach the current book and the downloads.</summary>
public sealed class ContentLinkWiring : Component
{
    protected override void Awake()
    {
        AsyncRequestManager.CurrentBook = CurrentReadingRecord;
        PlatformManager.IsDownloading = () => Downloader.Instance?.b_IsDownloading ?? false;
    }

    protected override void Start()
    {
        if (PopupManager.Instance is not { } popups) return;
        popups.Links.CurrentBook = () => BookInfoManager.Instance?.MyBookInfo is { } book ? (book.bookNum, book.bookTitle) : null;
        popups.Links.MyStudioAllRecorded = CurrentBookAllRecorded;
    }

    protected override void OnDestroy()
    {
        if (AsyncRequestManager.CurrentBook == CurrentReadingRecord) AsyncRequestManager.CurrentBook = null;
        PlatformManager.IsDownloading = null;
    }

    static (string bookSno, MainEnumType.EStoryBookType type)? CurrentReadingRecord() =>
        BookInfoManager.Instance is { MyBookInfo: { } book } books ? (book.bookSno, books.StoryBookType) : null;

    /// <summary>The recording screen is open and both slots of its book hold a recording.</summary>
    static bool CurrentBookAllRecorded()
    {
        if (PemiLumoSceneManager.Instance?.mSceneName != PemiLumoText.SCENE_MYSTUDIO) return false;
        if (BookInfoManager.Instance?.MyBookInfo is not { } book || HistoryManager.Instance is not { } history) return false;
        var record = history.GetMyRecordHistory(book.bookSno);
        return record.b_isExistFile1 && record.b_isExistFile2;
    }
}
