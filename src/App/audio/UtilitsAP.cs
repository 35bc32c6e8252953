using System.Globalization;

namespace Container.AudioPlayer;

/// <summary>The enumerations of the players and <see cref="TimeFormat"/>, the time texts of every player and of the record panel.</summary>
public static class UtilitsAP
{
    public enum RepeatType : int
    {
        None = 0,
        Repeat = 1,
    }

    public enum PlayerType : int
    {
        Clip = 0,
        Streaming = 1,
    }

    public enum PlayerState : int
    {
        Ready = 0,
        Playing = 1,
        Pause = 2,
        End = 3,
    }

    public enum SortCategory : int
    {
        TrackName = 0,
        Folder = 1,
        Time = 2,
    }

    public enum PlayListToUse : int
    {
        Main = 0,
        Favorite = 1,
    }

    /// <summary>The text returned for a format key that is not known.</summary>
    public const string FORMAT_ERROR = "error";

    /// <summary>
    /// <paramref name="toConvert"/> seconds as the pattern of <paramref name="format"/>: "#00:00" is minutes
    /// and seconds (minutes not wrapped at 60: 3725 s is 62:05); the others add tenths, hundredths or
    /// thousandths, or show seconds and a fraction. An unknown key gives "error".
    /// </summary>
    public static string TimeFormat(float toConvert, string format)
    {
        double t = double.IsFinite(toConvert) ? Math.Max(0, toConvert) : 0;
        long m = (long)Math.Floor(t / 60);
        long s = (long)Math.Floor(t) % 60;
        long F(int k) => (long)Math.Floor(t * k % k);
        var c = CultureInfo.InvariantCulture;
        return format switch
        {
            "#00:00" => string.Format(c, "{0:#00}:{1:00}", m, s),
            "#0:00" => string.Format(c, "{0:#0}:{1:00}", m, s),
            "0:00.0" => string.Format(c, "{0:0}:{1:00}.{2:0}", m, s, F(10)),
            "0:00.00" => string.Format(c, "{0:0}:{1:00}.{2:00}", m, s, F(100)),
            "0:00.000" => string.Format(c, "{0:0}:{1:00}.{2:000}", m, s, F(1000)),
            "#0:00.0" => string.Format(c, "{0:#0}:{1:00}.{2:0}", m, s, F(10)),
            "#0:00.00" => string.Format(c, "{0:#0}:{1:00}.{2:00}", m, s, F(100)),
            "#0:00.000" => string.Format(c, "{0:#0}:{1:00}.{2:000}", m, s, F(1000)),
            "00.0" => string.Format(c, "{0:00}:{1:0}", s, F(10)),
            "00.00" => string.Format(c, "{0:00}:{1:00}", s, F(100)),
            "00.000" => string.Format(c, "{0:00}:{1:000}", s, F(1000)),
            "#0.0" => string.Format(c, "{0:#0}:{1:0}", s, F(10)),
            "#00.000" => string.Format(c, "{0:#00}:{1:000}", s, F(1000)),
            _ => FORMAT_ERROR,
        };
    }
}
