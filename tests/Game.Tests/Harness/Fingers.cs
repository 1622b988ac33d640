using System.Numerics;
using Framebeat.Engine.Input;

namespace Framebeat.Game.Tests;

/// <summary>Fingers a test puts down, moves and lifts by hand; each frame reports them in the order they went down.</summary>
internal sealed class Fingers : ITouchSource
{
    private readonly List<(int id, Vector2 position, bool down)> fingers = new();

    public void Down(int id, Vector2 screen) => fingers.Add((id, screen, true));

    public void Move(int id, Vector2 screen)
    {
        int i = fingers.FindIndex(f => f.id == id);
        fingers[i] = (id, screen, true);
    }

    public void Up(int id)
    {
        int i = fingers.FindIndex(f => f.id == id);
        fingers[i] = fingers[i] with { down = false };
    }

    public void Poll(double time, List<TouchContact> contacts)
    {
        foreach (var f in fingers)
        {
            contacts.Add(new TouchContact { id = f.id, position = f.position, down = f.down });
        }
        fingers.RemoveAll(f => !f.down);
    }
}
