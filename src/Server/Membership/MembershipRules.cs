using System.Text.RegularExpressions;

namespace PemiLumo.Server.Membership;

/// <summary>What the membership site accepts as an ID, a password, a name and an e-mail address.</summary>
public static partial class MembershipRules
{
    /// <summary>The first problem with a new ID, or null.</summary>
    public static string? CheckId(string id) =>
        IdPattern().IsMatch(id) ? null : "아이디는 영문 소문자로 시작하는 4~20자의 영문 소문자, 숫자, 밑줄이어야 해요.";

    public static string? CheckPassword(string password, string confirm)
    {
        if (password.Length < 8 || password.Length > 64)
            return "비밀번호는 8~64자여야 해요.";
        if (!password.Any(char.IsLetter) || !password.Any(char.IsDigit))
            return "비밀번호에는 글자와 숫자가 모두 있어야 해요.";
        return password == confirm ? null : "비밀번호 확인이 일치하지 않아요.";
    }

    public static string? CheckName(string name) =>
        name.Trim().Length is >= 1 and <= 30 ? null : "이름을 1~30자로 입력해 주세요.";

    public static string? CheckEmail(string email) =>
        email.Length <= 100 && EmailPattern().IsMatch(email) ? null : "이메일 주소를 바르게 입력해 주세요.";

    /// <summary>An ID with all but its first characters hidden, as the ID search shows it.</summary>
    public static string Mask(string id)
    {
        var keep = id.Length <= 4 ? 1 : 3;
        return id[..keep] + new string('*', id.Length - keep);
    }

    [GeneratedRegex("^[a-z][a-z0-9_]{3,19}$")]
    private static partial Regex IdPattern();

    [GeneratedRegex(@"^[^@\s<>""']+@[^@\s<>""']+\.[^@\s<>""']+$")]
    private static partial Regex EmailPattern();
}
