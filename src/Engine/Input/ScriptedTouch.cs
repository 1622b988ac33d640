using System.Numerics;

namespace Framebeat.Engine.Input;

/// <summary>A scripted touch: at clock time <see cref="Time"/> finger <see cref="Finger"/> is at a position with a phase.</summary>
public readonly record struct ScriptedTouch(double Time, int Finger, Vector2 Position, TouchPhase Phase);
