using System.Text;

namespace Framebeat.Engine.Input;

/// <summary>
/// A keyboard driven by a test or a bot: keys are held and released by hand and text is typed into it; the engine
/// reads it at the start of each frame like the desktop keyboard. The headless host installs one
/// (<see cref="Hosting.HeadlessHost.Keys"/>).
/// </summary>
public sealed class ScriptedKeyboard : IKeyboardSource
{
    private readonly bool[] down = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] again = new bool[Enum.GetValues<Key>().Length];
    private readonly StringBuilder typed = new();

    /// <summary>Holds <paramref name="key"/> down until <see cref="Release"/>.</summary>
    public void Hold(Key key) => down[(int)key] = true;

    public void Release(Key key) => down[(int)key] = false;

    /// <summary>Lets go of <paramref name="key"/> and presses it again before the next frame reads the keys.</summary>
    public void PressAgain(Key key)
    {
        down[(int)key] = true;
        again[(int)key] = true;
    }

    /// <summary>Lets go of every key.</summary>
    public void ReleaseAll() => Array.Clear(down);

    /// <summary>Text the next frame reads as typed.</summary>
    public void Type(string text) => typed.Append(text);

    public bool IsDown(Key key) => down[(int)key];

    public bool WentDown(Key key)
    {
        bool went = again[(int)key];
        again[(int)key] = false;
        return went;
    }

    public void TakeTypedText(StringBuilder into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Append(typed);
        typed.Clear();
    }
}
