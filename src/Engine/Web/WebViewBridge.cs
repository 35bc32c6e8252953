namespace PemiLumo.Engine.Web;

/// <summary>
/// How pages talk to the app: navigating to <c>pemilumo://PATH</c>, clicking a link to it, or calling
/// <c>window.pemilumoApp.postMessage(PATH)</c> or <c>window.pemilumoBridge(PATH)</c> delivers PATH to the app
/// instead of loading anything.
/// </summary>
public static class WebViewBridge
{
    public const string Scheme = "pemilumo";

    /// <summary>Name of the page-side function the browser binds to the app.</summary>
    internal const string BindingName = "__pemilumoPost";

    /// <summary>Name of the page-side function that reports the back key (Escape) to the app.</summary>
    internal const string KeyBindingName = "__pemilumoKey";

    /// <summary>The code the app's back key has; the web view reports Escape with it.</summary>
    public const int BackKeyCode = 4;

    /// <summary>Installed in every document before its own scripts run.</summary>
    internal const string InstallScript = """
        (() => {
          if (window.pemilumoApp) return;
          const post = (path) => { try { window.__pemilumoPost(String(path)); } catch (e) {} };
          const prefix = 'pemilumo://';
          const pathOf = (url) => { const p = String(url).slice(prefix.length).replace(/^\/+/, '').replace(/\/+$/, ''); try { return decodeURIComponent(p); } catch (e) { return p; } };
          const isBridge = (url) => typeof url === 'string' && url.toLowerCase().startsWith(prefix);
          window.pemilumoApp = { postMessage: post };
          window.pemilumoBridge = post;
          if (window.navigation) {
            navigation.addEventListener('navigate', (e) => {
              if (isBridge(e.destination.url)) { e.preventDefault(); post(pathOf(e.destination.url)); }
            });
          }
          document.addEventListener('click', (e) => {
            const a = e.target && e.target.closest ? e.target.closest('a[href]') : null;
            if (a && isBridge(a.getAttribute('href'))) { e.preventDefault(); post(pathOf(a.getAttribute('href'))); }
          }, true);
          document.addEventListener('keydown', (e) => {
            if (e.key === 'Escape') { try { window.__pemilumoKey(String(4)); } catch (x) {} }
          }, true);
          const open = window.open;
          window.open = function (url, ...rest) { if (isBridge(url)) { post(pathOf(url)); return null; } return open.call(window, url, ...rest); };
        })();
        """;
}
