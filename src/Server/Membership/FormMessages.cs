namespace PemiLumo.Server.Membership;

/// <summary>
/// The script every membership page loads for its form checks: the browser's own messages ("Please fill out
/// this field") are replaced by Korean ones of the site, in whatever language the browser runs.
/// </summary>
public static class FormMessages
{
    public const string Path = MembershipEndpoints.SitePrefix + "/assets/forms.js";

    public const string Missing = "이 칸을 채워 주세요.";
    public const string WrongEmail = "이메일 주소를 바르게 적어 주세요. (예: name@example.com)";
    public const string TooLong = "너무 길어요. 조금 줄여 주세요.";
    public const string WrongForm = "적는 형식이 맞지 않아요.";

    public const string Source = $$"""
        (function () {
          'use strict';
          function message(field) {
            var v = field.validity;
            if (v.valueMissing) return '{{Missing}}';
            if (v.typeMismatch) return '{{WrongEmail}}';
            if (v.tooLong) return '{{TooLong}}';
            if (v.patternMismatch || v.badInput) return '{{WrongForm}}';
            return '';
          }
          document.addEventListener('invalid', function (e) {
            var field = e.target;
            field.setCustomValidity('');
            if (!field.validity.valid) field.setCustomValidity(message(field));
          }, true);
          document.addEventListener('input', function (e) {
            if (e.target && e.target.setCustomValidity) e.target.setCustomValidity('');
          }, true);
          document.addEventListener('change', function (e) {
            if (e.target && e.target.setCustomValidity) e.target.setCustomValidity('');
          }, true);
        })();
        """;
}
