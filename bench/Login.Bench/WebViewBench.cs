/*
 * Opens the page in a new web view for each run and times two stretches: opening until drawn, then
 * closing.
 */
using System.Diagnostics;
using PemiLumo.Engine.Web;

namespace PemiLumo.Login.Bench;

/// <summary>Open a page in the web view until it is drawn (load event plus two animation frames), then close.</summary>
internal static class WebViewBench
{
    /// <summary>
    /// An animation frame callback runs before its own frame is painted; the second one comes a
    /// frame later.
    /// </summary>
    const string WaitForPaint = "new Promise(r => requestAnimationFrame(() => requestAnimationFrame(() => r(1))))";

    public static async Task<BenchFigures> RunAsync(string url, int runs)
    {
        var open = new List<double>();
        var close = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            await using var view = new ChromiumWebView();
            var loaded = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            // Attached before the page is opened, so that a quick load event is not missed.
            // TrySetResult lets a repeated event pass without an exception.
            view.LoadFinished += _ => loaded.TrySetResult();
            var sw = Stopwatch.StartNew();
            await view.OpenAsync(url);
            await loaded.Task.WaitAsync(TimeSpan.FromSeconds(20));
            await view.EvaluateAsync(WaitForPaint);
            open.Add(sw.Elapsed.TotalMilliseconds);
            sw.Restart();
            await view.CloseAsync();
            close.Add(sw.Elapsed.TotalMilliseconds);
        }
        return new BenchFigures("web view: open to page drawn", open, 1500, close);
    }
}
