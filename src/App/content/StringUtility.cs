using System.Globalization;
using PemiLumo.Engine;

namespace Container.UtilSystem;

/// <summary>Colour and size markup for the text renderer, and number parsing that yields 0 instead of failing.</summary>
public static class StringUtility
{
    public const string COLOR_BLUE = "44c2ff";
    public const string COLOR_WHITE = "ffffff";

    private const string RICHCOLOR_HEX_START_IN = "<color=#";
    private const string RICHCOLOR_HEX_START_OUT = ">";
    private const string RICHCOLOR_HEX_END = "</color>";
    private const string DELIMITER_RICHCOLOR_START = "[";
    private const string DELIMITER_RICHCOLOR_END = "]";

    // Whole numbers and plain decimals only: no thousands separators, no exponent, no currency.
    private const NumberStyles INT_STYLE = NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign;
    private const NumberStyles FLOAT_STYLE = INT_STYLE | NumberStyles.AllowDecimalPoint;

    /// <summary>Colours the whole text; bracketed parts get <paramref name="partColor"/> as nested colour tags.</summary>
    /// <remarks>Brackets are not paired: every "[" and every "]" is replaced once both kinds occur.</remarks>
    public static string AddRichColorToText(string? text, string color, string? partColor = null)
    {
        string result = RICHCOLOR_HEX_START_IN + color + RICHCOLOR_HEX_START_OUT + text + RICHCOLOR_HEX_END;
        if (!result.Contains(DELIMITER_RICHCOLOR_START) || !result.Contains(DELIMITER_RICHCOLOR_END))
            return result;
        if (partColor is null)
        {
            Debug.Log("partcolor is null.");
            return result;
        }
        return result
            .Replace(DELIMITER_RICHCOLOR_START, RICHCOLOR_HEX_START_IN + partColor + RICHCOLOR_HEX_START_OUT)
            .Replace(DELIMITER_RICHCOLOR_END, RICHCOLOR_HEX_END);
    }

    /// <summary>Wraps the text in a size tag.</summary>
    public static string ConvertTextSize(string? text, int size) =>
        "<size=" + size.ToString(CultureInfo.InvariantCulture) + ">" + text + "</size>";

    /// <summary>A decimal whole number in the 32-bit range; 0 for anything else.</summary>
    public static int ConvertStringToInt(string? text)
    {
        if (text is null) return 0;
        if (int.TryParse(text, INT_STYLE, CultureInfo.InvariantCulture, out int value)) return value;
        Debug.Log("ConvertStringToInt error : " + text);
        return 0;
    }

    /// <summary>A decimal number with "." as the point; 0 for anything else, including values beyond float range.</summary>
    public static float ConvertStringTofloat(string? text)
    {
        if (text is null) return 0f;
        if (float.TryParse(text, FLOAT_STYLE, CultureInfo.InvariantCulture, out float value) && float.IsFinite(value)) return value;
        Debug.Log("ConvertStringTofloat error : " + text);
        return 0f;
    }
}
