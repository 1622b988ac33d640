namespace Platform;

/// <summary>A signed-in TapTap account.</summary>
public sealed record TapTapAccount(string unionId, string name);
