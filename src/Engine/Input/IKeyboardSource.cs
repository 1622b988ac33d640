namespace Framebeat.Engine.Input;

/// <summary>Keyboard state the backend fills once per frame.</summary>
public interface IKeyboardSource
{
    /// <summary>True while the key is held.</summary>
    bool IsDown(Key key);

    /// <summary>
    /// True when the key went down since the last frame, however short the press: also when it was let go and pressed
    /// again between two frames that both find it held. A source that knows only the held state answers false.
    /// </summary>
    bool WentDown(Key key) => false;

    /// <summary>Characters typed since the last frame (for text input).</summary>
    void TakeTypedText(System.Text.StringBuilder into);
}
