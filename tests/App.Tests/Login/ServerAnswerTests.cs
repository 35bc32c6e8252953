using System.Net;
using System.Text;
using Container.PopupSystem;
using Container.UtilSystem;
using PemiLumo.App.Tests.Support;
using PemiLumo.Desktop;

namespace PemiLumo.App.Tests.Login;

/// <summary>App init against a scripted server that answers badly in one way each.</summary>
[Collection(EngineCollection.Name)]
public sealed class ServerAnswerTests
{
    [Theory]
    [InlineData(500, """{"resultTime":"t","resultCode":"9999","resultMsg":"서버 오류","resultData":null}""", PopupType.TITLE_CONFIRM, "(9999)")]
    [InlineData(200, """{"resultMsg":"코드 없음"}""", PopupType.TITLE_CONFIRM, "()")]
    [InlineData(200, """{"resultCode":"1234","resultMsg":"잠시 점검 중이에요"}""", PopupType.DUPLICATION_LOGIN, "잠시 점검 중이에요")]
    [InlineData(502, "<html><body>Bad Gateway</body></html>", PopupType.TITLE_CONFIRM, "(-1)")]
    [InlineData(200, """{"resultCode":"OK?"}""", PopupType.TITLE_CONFIRM, "(-1)")]
    public void A_bad_app_init_answer_gets_its_popup_and_the_start_waits(int status, string body, PopupType popup, string shown)
    {
        using var server = new ScriptedServer(status, body);
        using var app = new LoginApp(options: new DesktopOptions { ServerUrl = server.Origin });
        app.UntilPopup(popup, 30);
        Assert.Contains(shown, LoginApp.ShownPopup!.txt_msg!.Value);
        app.Driver.Wait(2);
        Assert.False(AppSettingManager.Instance!.IsFinishCheckUpdate);
        Assert.False(LoginApp.Loaded("Login"));
    }

    /// <summary>Answers every request with one status and body.</summary>
    sealed class ScriptedServer : IDisposable
    {
        readonly HttpListener listener = new();

        public ScriptedServer(int status, string body)
        {
            int port = PemiLumo.Base.LoopbackPort.Free();
            Origin = $"http://127.0.0.1:{port}";
            listener.Prefixes.Add(Origin + "/");
            listener.Start();
            byte[] bytes = Encoding.UTF8.GetBytes(body);
            _ = Task.Run(async () =>
            {
                while (listener.IsListening)
                {
                    HttpListenerContext c;
                    try { c = await listener.GetContextAsync(); }
                    catch (Exception) { return; }
                    c.Response.StatusCode = status;
                    c.Response.ContentType = "application/json; charset=utf-8";
                    await c.Response.OutputStream.WriteAsync(bytes);
                    c.Response.Close();
                }
            });
        }

        public string Origin { get; }

        public void Dispose() => listener.Close();
    }
}
