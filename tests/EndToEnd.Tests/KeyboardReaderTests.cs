using Framebeat.Engine.MonoGame.Input;
using Microsoft.Xna.Framework.Input;

namespace Framebeat.EndToEnd.Tests;

/// <summary>The keyboard's "pressed this frame" from the state at each frame and the window's key events between.</summary>
public sealed class KeyboardReaderTests
{
    // Each step: the events since the last frame ('d' down, 'u' up, 'r' a repeat while held), whether the key is held
    // at the frame, and whether the frame reads a press.
    [Theory]
    [InlineData("a tap between two frames", "du,0,1;,0,0")]
    [InlineData("a key held over frames, with the events' repeats", "d,1,1;r,1,0;rr,1,0;u,0,0")]
    [InlineData("a key let go and pressed again between two frames", "d,1,1;ud,1,1;,1,0")]
    [InlineData("two taps between the same two frames count once", "dudu,0,1;,0,0")]
    public void APressIsReadOncePerGoingDown(string name, string steps)
    {
        _ = name;
        var reader = new KeyboardReader();
        int frame = 0;
        foreach (var step in steps.Split(';'))
        {
            var parts = step.Split(',');
            foreach (var e in parts[0])
            {
                if (e == 'u') reader.KeyWentUp(Keys.Left);
                else reader.KeyWentDown(Keys.Left);
            }
            reader.Poll(true, parts[1] == "1" ? new KeyboardState(Keys.Left) : default);
            Assert.True(parts[2] == "1" == reader.WasPressed(Keys.Left), $"frame {frame} of {steps}: pressed {reader.WasPressed(Keys.Left)}");
            frame++;
        }
    }
}
