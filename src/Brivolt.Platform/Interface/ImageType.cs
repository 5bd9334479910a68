namespace Brivolt.Platform.Interface;

/// <summary>How an <see cref="Image"/> covers its rectangle.</summary>
public enum ImageType
{
    /// <summary>The whole rectangle.</summary>
    Simple,

    /// <summary>The part given by <see cref="Image.FillAmount"/>, cut along <see cref="Image.FillMethod"/>.</summary>
    Filled,
}
