using Container.InfoSystem;
using Container.NetworkSystem;
using Container.UtilSystem;
using Microsoft.Extensions.DependencyInjection;
using PemiLumo.App.Tests.Login;
using PemiLumo.Desktop;
using PemiLumo.Server.Content;
using PemiLumo.Server.Hosting;
using PemiLumo.Tests.Driver;

namespace PemiLumo.App.Tests.Content;

/// <summary>
/// The whole app signed in against its embedded server with the sample books (or a private copy of them),
/// with the steps that fetch content: the common archive as the main screen fetches it at its start, and a
/// book as a recognised page selects it. The camera is off so nothing is recognised on its own.
/// </summary>
public sealed class ContentApp : IDisposable
{
    /// <param name="window">Run in a window (needs a display), with the sound device instead of the null backend.</param>
    /// <param name="audioOutput">The sound output a window run plays into (a test's private sink); null = the default one.</param>
    public ContentApp(ContentFolderCopy? content = null, string? dataFolder = null, Action<ServerSettings>? configure = null,
        bool window = false, string? audioOutput = null)
    {
        string folder = content?.Root ?? ServerStartup.FindContentFolder();
        App = new LoginApp(s =>
        {
            s.ContentFolder = folder;
            configure?.Invoke(s);
        }, dataFolder, window: window, options: new DesktopOptions { Camera = "none", AudioOutput = audioOutput });
    }

    public LoginApp App { get; }
    public AppDriver Driver => App.Driver;
    public string DataFolder => Driver.DataFolder;
    public string BookFolder(string bookSno) => Path.Combine(DataFolder, FileUtility.BOOKCONTENTS_FOLDERNAME, bookSno);
    public string CommonFolder => Path.Combine(DataFolder, FileUtility.COMMON_FOLDERNAME, FileUtility.COMMON_FILENAME);

    public static BookInfoManager Books => BookInfoManager.Instance ?? throw new InvalidOperationException("no BookInfoManager");
    public static Downloader Downloads => Downloader.Instance ?? throw new InvalidOperationException("no Downloader");

    /// <summary>A new parent account signs in through the login screen; ARMain opens.</summary>
    public ContentApp SignIn()
    {
        string id = App.NewParent();
        App.ToLoginScreen();
        // The home screen's camera notice would stand in front of the popups these tests look for.
        PemiLumoSaveData.SetString(PemiLumoSaveData.ARWARNING_POPUP, PemiLumoText.TRUE);
        App.SignIn(id).UntilScene("ARMain");
        return this;
    }

    /// <summary>A restarted app signs in by itself with the saved login.</summary>
    public ContentApp SignedInAgain()
    {
        App.UntilScene("ARMain", 30);
        return this;
    }

    /// <summary>Asks for the content collection and fetches the common archive if needed, as the main screen does at its start.</summary>
    public ContentApp FetchCommon(double seconds = 30)
    {
        bool done = false;
        Do(() => _ = AsyncRequestManager.Instance!.CommonAssetExecute(() =>
            Downloads.DownloadCommonAssetExecute(FileUtility.COMMON_FOLDERNAME, FileUtility.COMMON_FILENAME, Books.CommonInfo!.common.url,
                () => done = true, BookInfoManager.DOWNLOAD_LOADING_ALPHA)));
        App.Until(() => done, "common content", seconds);
        return this;
    }

    /// <summary>Selects a book by number as a recognised page does and waits until the main screen is called back.</summary>
    public ContentApp OpenBook(string number, double seconds = 30)
    {
        bool ready = false;
        var leave = BookInfoManager.JoinMainScreen(() => ready = true);
        try
        {
            Do(() =>
            {
                Books.ClearMyBookInfo();
                Books.downLoadType = MainEnumType.EBookAssetDownLoadType.ARFound;
                Books.SetMyBookInfo(number);
            });
            App.Until(() => ready, "book " + number + " ready", seconds);
        }
        finally
        {
            leave();
        }
        return this;
    }

    /// <summary>
    /// Runs an action inside the next frame, as the app's own code runs: its awaits resume on the main thread and
    /// its routines belong to the frame loop.
    /// </summary>
    public ContentApp Do(Action action)
    {
        bool ran = false;
        Engine.MainThread.Run(() =>
        {
            ran = true;
            action();
        });
        Driver.Step();
        Assert.True(ran);
        return this;
    }

    /// <summary>Waits until the embedded server serves this catalog version of an archive.</summary>
    public void UntilServerVersion(string name, int version)
    {
        var catalogs = App.Server.Services.GetRequiredService<CatalogProvider>();
        string text = version.ToString(System.Globalization.CultureInfo.InvariantCulture);
        App.Until(() => (name == "PELU" ? catalogs.Current?.Common.Version : catalogs.Current?.BooksBySno.GetValueOrDefault(name)?.Asset?.Version) == text,
            $"server serving {name} version {version}", 10);
    }

    /// <summary>Everything in the data folder's content folders, with sizes: what a test compares before and after.</summary>
    public string[] ContentSnapshot()
    {
        var roots = new[] { FileUtility.BOOKCONTENTS_FOLDERNAME, FileUtility.COMMON_FOLDERNAME }.Select(f => Path.Combine(DataFolder, f)).Where(Directory.Exists);
        return roots.SelectMany(r => Directory.EnumerateFileSystemEntries(r, "*", SearchOption.AllDirectories))
            .Select(p => Path.GetRelativePath(DataFolder, p) + (File.Exists(p) ? " " + new FileInfo(p).Length : "/"))
            .Order(StringComparer.Ordinal).ToArray();
    }

    public int LogCount(string text) => Driver.Log.Count(l => l.Contains(text, StringComparison.Ordinal));

    public void Dispose() => App.Dispose();
}
