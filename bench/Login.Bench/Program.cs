using System.Net;
using System.Text;
using PemiLumo.Login.Bench;

// Benchmarks of the road from a cold start to a signed-in parent. Figures go to bench/README.md.
int runs = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 5;

using var listener = new HttpListener();
int port = FreePort();
listener.Prefixes.Add($"http://127.0.0.1:{port}/");
listener.Start();
_ = Task.Run(async () =>
{
    byte[] page = Encoding.UTF8.GetBytes("<!doctype html><meta charset=utf-8><title>회원가입</title><h1>회원가입</h1><button class=btn_close>닫기</button>");
    while (listener.IsListening)
    {
        var c = await listener.GetContextAsync();
        c.Response.ContentType = "text/html; charset=utf-8";
        await c.Response.OutputStream.WriteAsync(page);
        c.Response.Close();
    }
});
Console.WriteLine(await WebViewBench.RunAsync($"http://127.0.0.1:{port}/signup", runs));
return 0;

static int FreePort()
{
    var l = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
    l.Start();
    int p = ((IPEndPoint)l.LocalEndpoint).Port;
    l.Stop();
    return p;
}
