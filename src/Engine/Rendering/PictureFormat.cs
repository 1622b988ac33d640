namespace Framebeat.Engine.Rendering;

/// <summary>The kinds of picture files the game reads.</summary>
public enum PictureFormat
{
    Png,
    Jpeg,
}
