namespace Teskal;

/// <summary>Which switch and volume govern a sound source.</summary>
public enum MusicType
{
    BGM = 0,
    EFM = 1,
}
