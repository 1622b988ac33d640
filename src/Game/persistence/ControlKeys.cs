namespace Data.ArchiveData;

/// <summary>
/// The keyboard keys the player chose, stored with the settings: the keys that are fingers in a play and the menus'
/// keys, by the engine's key names ("A", "Digit1", "Space", "Up", "Enter", …). A missing record, or a missing or
/// unknown name in it, keeps the game's default for that key.
/// </summary>
public class ControlKeys
{
    /// <summary>The finger keys in their order; null keeps the configured set.</summary>
    public List<string>? fingers;

    public string up = "Up";
    public string down = "Down";
    public string left = "Left";
    public string right = "Right";
    public string confirm = "Enter";
    public string back = "Escape";
    public string pageLeft = "PageUp";
    public string pageRight = "PageDown";
}
