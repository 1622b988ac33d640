namespace Scenes.Settings;

/// <summary>One note kind on the introduction page.</summary>
public sealed class NoteGuide
{
    public string name = "";
    public string how = "";
}
