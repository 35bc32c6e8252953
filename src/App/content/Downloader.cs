using System.Collections;
using System.Globalization;
using Container.InfoSystem;
using Container.LoadingSystem;
using Container.PopupSystem;
using Container.SceneSystem;
using PemiLumo.Engine;
using PemiLumo.Engine.Web;

namespace Container.UtilSystem;

/// <summary>
/// Fetches the common archive and the book archives when their version rose or their folder is not complete,
/// under the loading overlay. The body streams to a <c>.part</c> file beside the archive; the archive is unpacked
/// into a staging folder (every entry checked, size and entry limits), swapped in by rename, and only then is its
/// version stored, so a failed or killed transfer leaves the previous complete content, or nothing counted as present.
/// </summary>
public sealed class Downloader : Component
{
    public static Downloader? Instance { get; private set; }

    public const long DEFAULT_MAX_UNPACKED_BYTES = 512L * 1024 * 1024;
    public const int DEFAULT_MAX_ENTRY_COUNT = 10_000;

    /// <summary>How long the connectivity probe may take before the device counts as offline.</summary>
    public static readonly TimeSpan PROBE_TIMEOUT = TimeSpan.FromSeconds(15);

    /// <summary>The popup code of a download that arrived but could not be unpacked.</summary>
    public const string UNZIP_ERROR_CODE = "UNZIP";

    /// <summary>The last transfer did not end with its content in place.</summary>
    public bool b_IsUnZipError;

    /// <summary>An archive that unpacks to more bytes than this is refused.</summary>
    public long n_maxUnpackedBytes = DEFAULT_MAX_UNPACKED_BYTES;

    /// <summary>An archive with more entries than this is refused.</summary>
    public int n_maxEntryCount = DEFAULT_MAX_ENTRY_COUNT;

    int n_running;
    readonly HashSet<string> set_busyFolders = new(StringComparer.Ordinal);

    /// <summary>A transfer is running (the back key and the camera's restart wait for it).</summary>
    public bool b_IsDownloading => n_running > 0;

    protected override void Awake()
    {
        Instance = this;
        EngineRuntime.Current.Quitting += OnApplicationQuit;
    }

    protected override void OnDestroy()
    {
        EngineRuntime.Current.Quitting -= OnApplicationQuit;
        if (Instance == this) Instance = null;
    }

    /// <summary>A quit in the middle of a transfer leaves the mark that makes the next start fetch again.</summary>
    void OnApplicationQuit()
    {
        if (b_IsDownloading) PemiLumoSaveData.SetBool(PemiLumoSaveData.DOWNLOADING_FAIL, true);
    }

    /// <summary>The common archive (thumbnails, title and holiday narrations), at the version of the common content list.</summary>
    public void DownloadCommonAssetExecute(string folderName, string name, string url, Action? finish, float loadingAlpha)
    {
        string version = BookInfoManager.Instance?.CommonInfo?.common?.lastVersion ?? string.Empty;
        Execute(() => AssetTarget.Common(folderName, name), url, version, finish, loadingAlpha);
    }

    /// <summary>The current book's archive, at the version of its latest archive resource answer.</summary>
    public void DownloadBookAssetExecute(string folderName, string name, string url, Action? finish, float loadingAlpha)
    {
        string version = BookInfoManager.Instance?.GetBookLastVersion() ?? string.Empty;
        Execute(() => AssetTarget.Book(folderName, name), url, version, finish, loadingAlpha);
    }

    /// <summary>
    /// Whether the archive must be fetched again: the current version is lower than the server's. An empty version
    /// on either side forces nothing; a server version that is not a number forces nothing, and a stored one that is
    /// not a number (its content unknown) forces a fetch.
    /// </summary>
    public bool CheckAssetVersion(string? serverVersion, string? currentVersion)
    {
        Debug.Log("serverVersion : " + serverVersion);
        Debug.Log("currentVersion : " + currentVersion);
        bool need;
        if (string.IsNullOrEmpty(serverVersion) || string.IsNullOrEmpty(currentVersion)) need = false;
        else if (!TryVersion(serverVersion, out int server))
        {
            Debug.Log("Asset version is not a number : " + serverVersion);
            need = false;
        }
        else need = !TryVersion(currentVersion, out int current) || current < server;
        Debug.Log("isNeedRedownloadAsset : " + (need ? "True" : "False"));
        return need;
    }

    static bool TryVersion(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    void Execute(Func<AssetTarget> where, string url, string serverVersion, Action? finish, float loadingAlpha)
    {
        AssetTarget target;
        try
        {
            target = where();
        }
        catch (ArgumentException e)
        {
            // A name from the server that is not a plain folder name: nothing is written anywhere.
            FailWithoutTransfer("Download refused : " + e.Message, UNZIP_ERROR_CODE, finish);
            return;
        }
        StartCoroutine(ExecuteRoutine(target, url, serverVersion, finish, loadingAlpha));
    }

    IEnumerator ExecuteRoutine(AssetTarget target, string url, string serverVersion, Action? finish, float loadingAlpha)
    {
        // A second request for the same archive waits for the first to end, and then usually finds it present.
        while (set_busyFolders.Contains(target.ContentFolder)) yield return null;

        if (FileUtility.IsRecordFileLeakStorage())
        {
            Debug.Log("Download stopped : storage is short");
            PopupManager.Instance?.ShowStorageLeakPopup();
            yield break;
        }
        if (!IsOnline())
            PopupManager.Instance?.ShowNetworkErrorPopup(LoadLoginScene);

        bool b_failMark = PemiLumoSaveData.GetBool(PemiLumoSaveData.DOWNLOADING_FAIL, false);
        if (b_failMark) Debug.Log("Donwloading Fail is True");

        bool b_cutShort;
        try
        {
            b_cutShort = TidyAfterCrash(target);
            Directory.CreateDirectory(target.ContentFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            FailWithoutTransfer("Download error : " + e.Message, UNZIP_ERROR_CODE, finish);
            yield break;
        }
        Debug.Log("filePath : " + target.ContentFolder);

        bool b_newer = CheckAssetVersion(serverVersion, target.ReadVersion());
        bool b_present = target.IsComplete(target.ContentFolder);
        if (b_present && !b_newer && !b_failMark && !b_cutShort)
        {
            finish?.Invoke();
            yield break;
        }
        yield return Transfer(target, url, serverVersion, finish, loadingAlpha);
    }

    /// <summary>Puts back what a killed run left half done; true when a swap was cut short, so the content must be fetched again.</summary>
    static bool TidyAfterCrash(AssetTarget target)
    {
        bool cutShort = FolderSwap.Recover(target.ContentFolder);
        if (cutShort) Debug.Log("Download was cut short : " + target.Label);
        TryDeleteFile(target.PartPath);
        TryDeleteFile(target.ArchivePath);
        return cutShort;
    }

    IEnumerator Transfer(AssetTarget target, string url, string serverVersion, Action? finish, float loadingAlpha)
    {
        set_busyFolders.Add(target.ContentFolder);
        n_running++;
        b_IsUnZipError = false;
        // Written now, not only at quit: a killed process never gets to say that it was transferring.
        PemiLumoSaveData.SetBool(PemiLumoSaveData.DOWNLOADING_FAIL, true);
        var progress = new TransferProgress();
        if (!IsHttpAddress(url))
        {
            EndTransfer(target, progress, completed: false);
            FailWithoutTransfer("Download refused : not an http(s) address: " + url, UNZIP_ERROR_CODE, finish);
            yield break;
        }
        using var request = new WebRequest(url) { DownloadPath = target.ArchivePath };
        progress.Request = request;
        _ = request.SendAsync();
        LoadingManager.Instance?.ShowLoading(() => progress.Value, () => progress.IsDone, PemiLumoText.CONTENTS_DOWNLOAD_MESSAGE, loadingAlpha);
        yield return null;
        StartCoroutine(ConnectivityProbe(url, progress));

        while (!request.IsDone && !progress.IsAbandoned) yield return null;
        if (!progress.IsAbandoned && request.Outcome != WebRequestOutcome.Completed)
        {
            Debug.Log("DownloadAsset error : " + request.Error);
            progress.IsAbandoned = true;
        }
        if (progress.IsAbandoned)
        {
            request.Abort();
            AbandonForLostConnection(target, progress);
            yield break;
        }

        string? failure = null;
        string code = UNZIP_ERROR_CODE;
        if (request.StatusCode is < 200 or > 299)
        {
            Debug.Log("DownloadAsset error : HTTP " + request.StatusCode);
            failure = "the server answered HTTP " + request.StatusCode + " instead of the archive";
            code = request.StatusCode.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            var unpack = Task.Run(() => Unpack(target, progress.Unpacked));
            while (!unpack.IsCompleted) yield return null;
            failure = unpack.Result;
            if (failure == null)
                failure = SwapIn(target, serverVersion);
        }
        TryDeleteFile(target.ArchivePath);

        if (failure != null)
        {
            Debug.Log("Unzip Error : " + failure);
            b_IsUnZipError = true;
        }
        var tidy = Task.Run(() => TryDeleteFolder(FolderSwap.RetiredPath(target.ContentFolder)));
        while (!tidy.IsCompleted) yield return null;
        progress.IsDone = true;
        finish?.Invoke();
        EndTransfer(target, progress, completed: true);
        if (failure != null) ShowErrorUnlessAnother(code);
    }

    /// <summary>Unpacks into the staging folder beside the content folder; the reason it failed, or null.</summary>
    string? Unpack(AssetTarget target, ZipProgress progress)
    {
        string staging = FolderSwap.StagingPath(target.ContentFolder);
        try
        {
            FolderSwap.DeleteFolder(staging);
            var result = ZipExtractor.ExtractTo(target.ArchivePath, staging, new ZipLimits(n_maxUnpackedBytes, n_maxEntryCount), target.EntryRoot, progress);
            if (!target.IsComplete(staging))
            {
                FolderSwap.DeleteFolder(staging);
                return "the archive holds no content of its kind";
            }
            Debug.Log("Unzip " + target.Label + " : " + result.Files + " files, " + result.Bytes + " bytes");
            return null;
        }
        catch (ZipRefusedException e)
        {
            return e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDeleteFolder(staging);
            return e.Message;
        }
    }

    /// <summary>Puts the unpacked folder in place of the old one; its version is stored only once it is there.</summary>
    static string? SwapIn(AssetTarget target, string serverVersion)
    {
        try
        {
            FolderSwap.Swap(FolderSwap.StagingPath(target.ContentFolder), target.ContentFolder, () =>
            {
                // A version the server wrote as something other than a number is not kept: it could never be compared.
                if (TryVersion(serverVersion, out _)) target.SaveVersion(serverVersion);
            });
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "cannot put the content in place (" + e.Message + ")";
        }
    }

    /// <summary>Checks, beside the transfer, that the server can be reached at all; when it cannot, the transfer is abandoned.</summary>
    IEnumerator ConnectivityProbe(string url, TransferProgress progress)
    {
        using var probe = new WebRequest(url, "HEAD") { Timeout = PROBE_TIMEOUT };
        _ = probe.SendAsync();
        while (!probe.IsDone) yield return null;
        if (probe.Outcome == WebRequestOutcome.Completed || progress.IsDone || progress.IsAbandoned) yield break;
        Debug.Log("Probe error : " + probe.Error);
        progress.IsAbandoned = true;
    }

    /// <summary>No connection: the network popup takes the user back to the login screen; the finish callback is not called.</summary>
    void AbandonForLostConnection(AssetTarget target, TransferProgress progress)
    {
        Debug.Log("Internet Connect Error");
        TryDeleteFile(target.PartPath);
        progress.IsDone = true;
        EndTransfer(target, progress, completed: false);
        PopupManager.Instance?.ShowNetworkErrorPopup(LoadLoginScene);
    }

    /// <summary>
    /// The transfer is over. The fail mark is cleared only by a transfer that ran to its end while no other runs;
    /// an abandoned one keeps it, so the next start fetches again.
    /// </summary>
    void EndTransfer(AssetTarget target, TransferProgress progress, bool completed)
    {
        progress.IsDone = true;
        set_busyFolders.Remove(target.ContentFolder);
        n_running--;
        if (completed && n_running == 0) PemiLumoSaveData.SetBool(PemiLumoSaveData.DOWNLOADING_FAIL, false);
    }

    void FailWithoutTransfer(string line, string code, Action? finish)
    {
        Debug.Log(line);
        b_IsUnZipError = true;
        finish?.Invoke();
        ShowErrorUnlessAnother(code);
    }

    /// <summary>The connect-error popup, unless the screen that was called back has put up a popup of its own.</summary>
    static void ShowErrorUnlessAnother(string code)
    {
        if (PopupManager.Instance is { } popups && !popups.IsShow())
            popups.ShowConnectErrorPopup(code);
    }

    static bool IsHttpAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    static bool IsOnline() => AppSettingManager.Instance?.IsConnectedWiFi() ?? AppInfo.IsNetworkAvailable;

    static void LoadLoginScene() => PemiLumoSceneManager.Instance?.LoadLoginScene();

    static void TryDeleteFile(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.Log("Delete error : " + e.Message);
        }
    }

    static void TryDeleteFolder(string path)
    {
        try
        {
            FolderSwap.DeleteFolder(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.Log("Delete error : " + e.Message);
        }
    }

    /// <summary>What the loading overlay shows: the bytes received of the total, then the bytes unpacked.</summary>
    sealed class TransferProgress
    {
        // The overlay hides itself from 0.89 on; the whole transfer is spread below that so it stays up to the end.
        const float SHOWN_END = 0.88f;
        const float DOWNLOAD_SHARE = 0.9f;

        public WebRequest? Request;
        public readonly ZipProgress Unpacked = new();
        public bool IsDone;
        public bool IsAbandoned;

        public float Value
        {
            get
            {
                float received = Request is { } r && r.ExpectedBytes > 0 ? Math.Clamp((float)r.ReceivedBytes / r.ExpectedBytes, 0f, 1f) : 0f;
                if (Unpacked.Total > 0) received = 1f;
                return SHOWN_END * (DOWNLOAD_SHARE * received + (1f - DOWNLOAD_SHARE) * Unpacked.Fraction);
            }
        }
    }
}
