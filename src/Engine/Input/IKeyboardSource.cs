namespace Framebeat.Engine.Input;

/// <summary>Keyboard state the backend fills once per frame.</summary>
public interface IKeyboardSource
{
    /// <summary>True while the key is held.</summary>
    bool IsDown(Key key);

    /// <summary>Characters typed since the last frame (for text input).</summary>
    void TakeTypedText(System.Text.StringBuilder into);
}
