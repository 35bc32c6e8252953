using System.Globalization;

namespace Container.NetworkSystem;

/// <summary>Reads the envelope's code text: decimal digits (any number, member or not) or a member name.</summary>
public static class ResultCodeReader
{
    /// <summary>Absent or empty text is <see cref="ResultCode.Fail"/>; text that is neither a number nor a member name throws.</summary>
    public static ResultCode Read(string? code)
    {
        if (string.IsNullOrEmpty(code)) return ResultCode.Fail;
        if (IsDecimal(code) && int.TryParse(code, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int number))
            return (ResultCode)number;
        if (!IsDecimal(code) && Enum.GetNames<ResultCode>().Contains(code, StringComparer.Ordinal))
            return Enum.Parse<ResultCode>(code, ignoreCase: false);
        throw new FormatException($"\"{code}\" is not a result code.");
    }

    /// <summary>The code as the server sends it: its decimal digits ("0", "9001").</summary>
    public static string Text(ResultCode code) => ((int)code).ToString(CultureInfo.InvariantCulture);

    /// <summary>The member name of a code, or its number when it is not a member.</summary>
    public static string Name(ResultCode code) =>
        Enum.IsDefined(code) ? code.ToString() : ((int)code).ToString(CultureInfo.InvariantCulture);

    static bool IsDecimal(string text)
    {
        int start = text[0] == '-' ? 1 : 0;
        if (start == text.Length) return false;
        for (int i = start; i < text.Length; i++)
            if (text[i] is < '0' or > '9') return false;
        return true;
    }
}
