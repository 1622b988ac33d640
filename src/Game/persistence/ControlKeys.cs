using Framebeat.Engine.Input;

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

    /// <summary>
    /// The finger keys of <paramref name="chosen"/> (the names that are keys, each once), or <paramref name="configured"/>
    /// when the player chose none.
    /// </summary>
    public static List<Key> Fingers(ControlKeys? chosen, IReadOnlyList<Key> configured)
    {
        var list = new List<Key>();
        if (chosen?.fingers is { } names)
        {
            foreach (var name in names)
            {
                if (Enum.TryParse<Key>(name, out var key) && Enum.IsDefined(key) && !list.Contains(key))
                {
                    list.Add(key);
                }
            }
            if (list.Count > 0)
            {
                return list;
            }
        }
        list.AddRange(configured);
        return list;
    }
}
