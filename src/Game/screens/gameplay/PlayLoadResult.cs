namespace Scenes.Gameplay;

/// <summary>What loading a song for play produced: the selection is filled, or the reason it could not be.</summary>
public sealed record PlayLoadResult(bool Ok, string? Error)
{
    public static PlayLoadResult Success { get; } = new(true, null);

    public static PlayLoadResult Failed(string error) => new(false, error);
}
