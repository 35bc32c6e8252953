namespace TavrinARForUnity;

/// <summary>Train data stamped with a format version older than the reader accepts.</summary>
public sealed class TrainDataVersionException() : Exception("The image data version is low and cannot be applied.");
