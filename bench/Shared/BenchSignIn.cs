using Container.InfoSystem;
using Container.NetworkSystem;
using Container.UtilSystem;
using Microsoft.Extensions.DependencyInjection;
using PemiLumo.Desktop;
using PemiLumo.Engine;
using PemiLumo.Server.Auth;
using PemiLumo.Server.Data;
using PemiLumo.Server.Hosting;
using UI;

namespace PemiLumo.Bench.Shared;

/// <summary>
/// The benchmark parent: its account on the app's embedded server and its sign-in on the login screen, as the
/// benchmark hosts drive them frame by frame.
/// </summary>
internal static class BenchSignIn
{
    public const string Id = "benchparent";
    public const string Password = "bench-pass-2026";

    /// <summary>The login screen is up and the intro has gone.</summary>
    public static bool LoginScreenShown() =>
        LoginUIController.Instance is { IsActiveAndEnabled: true } && SceneManager.IsSceneLoaded("Login") && !SceneManager.IsSceneLoaded("Intro");

    /// <summary>The home screen has loaded and the login screen has gone.</summary>
    public static bool HomeLoaded() => SceneManager.GetSceneByName("ARMain") is { IsLoaded: true } && !SceneManager.IsSceneLoaded("Login");

    /// <summary>The embedded server the app started (waited for when it is still starting).</summary>
    public static EmbeddedServer Server(AppHost host) => ((Task<EmbeddedServer>)host.Values[ServerStartup.EMBEDDED_SERVER]).GetAwaiter().GetResult();

    /// <summary>Makes the benchmark parent's account on the embedded server.</summary>
    public static Account CreateParent(AppHost host) =>
        Server(host).Services.GetRequiredService<AccountService>()
            .CreateParentAsync(Id, Password, "벤치", "bench@example.com", "", "", CancellationToken.None).GetAwaiter().GetResult()
        ?? throw new InvalidOperationException("the benchmark parent's account was not made");

    /// <summary>Types the parent's id and password on the login screen and presses its button (on the main thread).</summary>
    public static void PressLogin()
    {
        var login = LoginUIController.Instance ?? throw new InvalidOperationException("the login screen is not up");
        login.input_id!.Value = Id;
        login.input_pwd!.Value = Password;
        login.OnClickEnterBtn();
    }

    /// <summary>Starts fetching the common content as the home screen does (on the main thread); <paramref name="done"/> runs once it is on the device.</summary>
    public static void FetchCommonContent(Action done) =>
        _ = AsyncRequestManager.Instance!.CommonAssetExecute(() =>
            Downloader.Instance!.DownloadCommonAssetExecute(FileUtility.COMMON_FOLDERNAME, FileUtility.COMMON_FILENAME, BookInfoManager.Instance!.CommonInfo!.common.url,
                done, BookInfoManager.DOWNLOAD_LOADING_ALPHA));
}
