namespace Framebeat.Engine.Rendering;

/// <summary>How a sprite relates to the sprite masks whose sorting range contains it.</summary>
public enum SpriteMaskInteraction : byte
{
    None = 0,
    VisibleInsideMask = 1,
    VisibleOutsideMask = 2,
}
