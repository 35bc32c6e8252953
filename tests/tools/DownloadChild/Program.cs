using Container.InfoSystem;
using Container.NetworkSystem;
using Container.UtilSystem;
using PemiLumo.Desktop;
using PemiLumo.Engine;

// The whole app, headless, against the server at args[1] with its data in args[0]: it signs in with the login
// args[2]/args[3] saved as a user's automatic login, then fetches what the main screen fetches (the common
// archive, then book args[4] as a recognised page selects it) and prints "BOOK READY ok" (or "error") at the end.
// Tests kill it with -9 in the middle and start it again.
if (args.Length != 5)
{
    Console.Error.WriteLine("usage: PemiLumo.DownloadChild DATA SERVER ID PASSWORD BOOKNUMBER");
    return 2;
}
string data = args[0], server = args[1], id = args[2], password = args[3], bookNumber = args[4];
var options = new DesktopOptions { DataDir = data, ServerUrl = server, Headless = true, Camera = "none" };
using var host = new AppHost(options, engineOptions: e => e with
{
    LogToConsole = true,
    UseKeyring = false,
    SecureKeyFile = Path.Combine(data, "secure-store.key"),
});
host.Runtime.Preferences.SetInt(PemiLumoSaveData.AUTO_LOGIN, 1);
host.Runtime.Preferences.SetString(PemiLumoSaveData.AUTO_ID, id);
host.Runtime.Preferences.Save();
host.Runtime.SecureStore.Set(PemiLumoSaveData.AUTO_PW, password);
// Only a marker that a login once succeeded; the automatic login sends the ID and the password.
host.Runtime.SecureStore.Set(PemiLumoSaveData.AUTO_TOKEN, "saved");
host.Start();

bool started = false;
string? outcome = null;
var deadline = DateTime.UtcNow.AddMinutes(2);
while (outcome == null && DateTime.UtcNow < deadline)
{
    host.Step();
    if (!started && SceneManager.GetSceneByName(PemiLumoText.SCENE_ARMAIN) is { IsLoaded: true } && BookInfoManager.Instance is { } books)
    {
        started = true;
        BookInfoManager.JoinMainScreen(() => outcome = Downloader.Instance!.b_IsUnZipError ? "error" : "ok");
        MainThread.Run(() => _ = AsyncRequestManager.Instance!.CommonAssetExecute(() =>
            Downloader.Instance!.DownloadCommonAssetExecute(FileUtility.COMMON_FOLDERNAME, FileUtility.COMMON_FILENAME,
                books.CommonInfo!.common.url, () =>
                {
                    Console.WriteLine("COMMON READY");
                    books.downLoadType = MainEnumType.EBookAssetDownLoadType.ARFound;
                    books.SetMyBookInfo(bookNumber);
                }, BookInfoManager.DOWNLOAD_LOADING_ALPHA)));
    }
    Thread.Sleep(1);
}
Console.WriteLine("BOOK READY " + (outcome ?? "timeout"));
return outcome == "ok" ? 0 : 1;
