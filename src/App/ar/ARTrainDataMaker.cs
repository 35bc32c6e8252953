using OpenCvSharp;

namespace TavrinARForUnity;

/// <summary>Makes a page's train-data text from its picture, at the size the matching pictures show it.</summary>
public static class ARTrainDataMaker
{
    /// <summary>A page held up to the camera fills about three quarters of a 640 x 400 matching picture's height.</summary>
    public const int TrainHeight = 300;
    public const int MaxTrainWidth = 600;

    /// <summary>The size a page picture is scaled to before its features are computed.</summary>
    public static Size TrainingSize(Size picture)
    {
        double scale = (double)TrainHeight / picture.Height;
        if (picture.Width * scale > MaxTrainWidth) scale = (double)MaxTrainWidth / picture.Width;
        return new Size(Math.Max(1, (int)(picture.Width * scale)), Math.Max(1, (int)(picture.Height * scale)));
    }

    /// <summary>The train-data text of a picture (1, 3 channels as read by OpenCV in BGR order, or 4 as RGBA).</summary>
    /// <exception cref="InvalidDataException">No features could be computed from the picture.</exception>
    public static string FromPicture(Mat picture)
    {
        using var rgb = new Mat();
        if (picture.Channels() == 3) Cv2.CvtColor(picture, rgb, ColorConversionCodes.BGR2RGB);
        else picture.CopyTo(rgb);
        using var data = TavrinARDetector.MakeImageData(rgb, TrainingSize(picture.Size()))
            ?? throw new InvalidDataException("no features could be computed from the page picture");
        if (data.Descriptors.Rows <= TavrinARDetector.MATCH_COUNT_MIN)
            throw new InvalidDataException($"the page picture gives only {data.Descriptors.Rows} features");
        return data.GenerateDataString();
    }

    /// <summary>Reads a picture file and writes its train-data text to <paramref name="jsonPath"/> (temp file, then rename).</summary>
    public static void WriteFile(string picturePath, string jsonPath)
    {
        using var picture = Cv2.ImRead(picturePath, ImreadModes.Color);
        if (picture.Empty()) throw new InvalidDataException($"cannot read the page picture {picturePath}");
        string text = FromPicture(picture);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(jsonPath))!);
        string temp = jsonPath + ".tmp";
        File.WriteAllText(temp, text);
        File.Move(temp, jsonPath, overwrite: true);
    }
}
