namespace Framebeat.Engine.Animation;

/// <summary>What an animator reports about the state it plays.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(string name, float normalizedTime, float length, float speed)
    {
        this.name = name;
        this.normalizedTime = normalizedTime;
        this.length = length;
        this.speed = speed;
    }

    public string name { get; }

    /// <summary>Plays completed: 0 at the start, 1 at the end of the first play, more when looping.</summary>
    public float normalizedTime { get; }

    public float length { get; }

    public float speed { get; }

    public bool IsName(string stateName) => name == stateName;
}
