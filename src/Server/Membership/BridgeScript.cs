namespace PemiLumo.Server.Membership;

/// <summary>
/// The script every membership page loads. It sends "close" and "back" to the app: through the global
/// function the app's web view installs when there is one, otherwise by navigating to the reserved scheme.
/// </summary>
public static class BridgeScript
{
    /// <summary>Name of the global function the desktop web view binds into each page.</summary>
    public const string BridgeFunction = BridgeNames.FUNCTION;

    /// <summary>Address scheme the web view reserves for page messages ("pemilumo://close").</summary>
    public const string Scheme = BridgeNames.SCHEME;

    public const string Source = $$"""
        (function () {
          'use strict';
          function send(path) {
            var bridge = window['{{BridgeFunction}}'];
            if (typeof bridge === 'function') {
              try { bridge(String(path)); return; } catch (e) { /* fall back to the scheme */ }
            }
            window.location.href = '{{Scheme}}://' + encodeURIComponent(String(path));
          }
          window.PemiLumoMembership = {
            send: send,
            close: function () { send('{{BridgeNames.CLOSE}}'); },
            back: function () { send('{{BridgeNames.BACK}}'); }
          };
          function wire() {
            var closers = document.getElementsByClassName('btn_close');
            for (var i = 0; i < closers.length; i++) {
              closers[i].addEventListener('click', function (e) { e.preventDefault(); send('{{BridgeNames.CLOSE}}'); });
            }
            var senders = document.querySelectorAll('[data-bridge]');
            for (var j = 0; j < senders.length; j++) {
              senders[j].addEventListener('click', function (e) {
                e.preventDefault();
                send(this.getAttribute('data-bridge'));
              });
            }
          }
          if (document.readyState === 'loading') { document.addEventListener('DOMContentLoaded', wire); } else { wire(); }
        })();
        """;
}
