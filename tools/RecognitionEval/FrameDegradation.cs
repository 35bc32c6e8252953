using OpenCvSharp;

namespace PemiLumo.RecognitionEval;

/// <summary>What a cheap camera does to a frame: defocus, motion blur, sensor noise (BGR frames).</summary>
public static class FrameDegradation
{
    /// <summary>Defocus, perhaps motion blur, and sensor noise, as the options ask, drawn from <paramref name="rng"/>.</summary>
    public static void Apply(Mat frame, SyntheticSetOptions o, Random rng)
    {
        double sigma = rng.NextDouble() * o.MaxBlurSigma;
        if (sigma > 0.3) Cv2.GaussianBlur(frame, frame, new Size(0, 0), sigma);
        if (o.MotionBlurChance > 0 && rng.NextDouble() < o.MotionBlurChance)
            MotionBlur(frame, o.MotionBlurLength.Draw(rng), rng.NextDouble() * Math.PI);
        using var noise = new Mat(frame.Size(), MatType.CV_16SC3);
        double level = o.Noise.Draw(rng);
        Cv2.SetTheRNG((ulong)rng.NextInt64(1, long.MaxValue));
        Cv2.Randn(noise, Scalar.All(0), Scalar.All(level));
        using var wide = new Mat();
        frame.ConvertTo(wide, MatType.CV_16SC3);
        Cv2.Add(wide, noise, wide);
        wide.ConvertTo(frame, MatType.CV_8UC3);
    }

    /// <summary>A straight smear of <paramref name="length"/> pixels at <paramref name="angle"/> radians: the camera moved while exposing.</summary>
    static void MotionBlur(Mat frame, double length, double angle)
    {
        int size = Math.Max(3, (int)Math.Ceiling(length) | 1);
        using var kernel = new Mat(size, size, MatType.CV_32FC1, Scalar.All(0));
        double c = (size - 1) / 2.0;
        var from = new Point(c - Math.Cos(angle) * length / 2, c - Math.Sin(angle) * length / 2);
        var to = new Point(c + Math.Cos(angle) * length / 2, c + Math.Sin(angle) * length / 2);
        Cv2.Line(kernel, from, to, Scalar.All(1), 1, LineTypes.AntiAlias);
        double sum = Cv2.Sum(kernel).Val0;
        if (sum <= 0) return;
        kernel.ConvertTo(kernel, MatType.CV_32FC1, 1 / sum);
        Cv2.Filter2D(frame, frame, -1, kernel);
    }
}
