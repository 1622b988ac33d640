namespace Framebeat.Engine.Input;

/// <summary>
/// A source of finger contacts. Once per frame the engine asks every source for the fingers that are down
/// or were lifted since the last frame; phases are worked out by the engine from one frame to the next
/// unless the source states them.
/// </summary>
public interface ITouchSource
{
    /// <summary>Adds this frame's contacts to <paramref name="contacts"/>. <paramref name="time"/> is the frame's clock time.</summary>
    void Poll(double time, List<TouchContact> contacts);
}
