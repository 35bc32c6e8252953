using System.Text.Encodings.Web;
using System.Text.Unicode;

namespace PemiLumo.Server.Membership;

/// <summary>HTML escaping that keeps Korean readable in the source.</summary>
public static class Html
{
    static readonly HtmlEncoder Encoder = HtmlEncoder.Create(UnicodeRanges.All);

    public static string E(string? text) => Encoder.Encode(text ?? "");
}
