namespace PemiLumo.Engine;

/// <summary>How an <see cref="Image"/> fits its sprite into its rectangle.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the whole rectangle.</summary>
    Simple,
    /// <summary>
    /// Nine pieces: the sprite's border edges and corners keep their size (one texture pixel per canvas unit), only the
    /// middle stretches, so one small picture serves frames of every size.
    /// </summary>
    Sliced,
}
