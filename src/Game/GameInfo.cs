namespace Framebeat;

/// <summary>Identity of the game layer.</summary>
public static class GameInfo
{
    public const string Title = "Framebeat";
}
