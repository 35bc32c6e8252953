using System.Text.RegularExpressions;

namespace PemiLumo.Engine.Web;

/// <summary>
/// How pages talk to the app: navigating to <c>SCHEME://PATH</c>, clicking a link to it, or calling
/// <c>window.APPOBJECT.postMessage(PATH)</c> or <c>window.FUNCTION(PATH)</c> delivers PATH to the app
/// instead of loading anything. The app names the scheme and the two globals (<see cref="EngineIdentity.Bridge"/>).
/// </summary>
public sealed partial record WebViewBridge
{
    /// <summary>The code the app's back key has; the web view reports Escape with it.</summary>
    public const int BackKeyCode = 4;

    /// <param name="scheme">The reserved address scheme (letters, digits, "+", "-", "."), matched without regard to case.</param>
    /// <param name="function">The global function pages call with a message.</param>
    /// <param name="appObject">The global object whose <c>postMessage</c> pages call with a message.</param>
    /// <exception cref="ArgumentException">A name that is not a scheme or a script identifier.</exception>
    public WebViewBridge(string scheme, string function, string appObject)
    {
        if (!SchemeName().IsMatch(scheme)) throw new ArgumentException($"'{scheme}' is not an address scheme", nameof(scheme));
        if (!ScriptName().IsMatch(function)) throw new ArgumentException($"'{function}' is not a script identifier", nameof(function));
        if (!ScriptName().IsMatch(appObject)) throw new ArgumentException($"'{appObject}' is not a script identifier", nameof(appObject));
        Scheme = scheme.ToLowerInvariant();
        Function = function;
        AppObject = appObject;
    }

    public string Scheme { get; }
    public string Function { get; }
    public string AppObject { get; }

    /// <summary>Name of the page-side function the browser binds to the app.</summary>
    internal string BindingName => "__" + Function + "Post";

    /// <summary>Name of the page-side function that reports the back key (Escape) to the app.</summary>
    internal string KeyBindingName => "__" + Function + "Key";

    /// <summary>Installed in every document before its own scripts run.</summary>
    internal string InstallScript => $$"""
        (() => {
          if (window.{{AppObject}}) return;
          const post = (path) => { try { window.{{BindingName}}(String(path)); } catch (e) {} };
          const prefix = '{{Scheme}}://';
          const pathOf = (url) => { const p = String(url).slice(prefix.length).replace(/^\/+/, '').replace(/\/+$/, ''); try { return decodeURIComponent(p); } catch (e) { return p; } };
          const isBridge = (url) => typeof url === 'string' && url.toLowerCase().startsWith(prefix);
          window.{{AppObject}} = { postMessage: post };
          window.{{Function}} = post;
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
            if (e.key === 'Escape') { try { window.{{KeyBindingName}}(String({{BackKeyCode}})); } catch (x) {} }
          }, true);
          const open = window.open;
          window.open = function (url, ...rest) { if (isBridge(url)) { post(pathOf(url)); return null; } return open.call(window, url, ...rest); };
        })();
        """;

    [GeneratedRegex("^[A-Za-z][A-Za-z0-9+.-]*$")]
    private static partial Regex SchemeName();

    [GeneratedRegex("^[A-Za-z_$][A-Za-z0-9_$]*$")]
    private static partial Regex ScriptName();
}
