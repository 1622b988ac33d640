namespace Library.Import;

/// <summary>
/// How far an import has come: <see cref="Done"/> of <see cref="Total"/> inputs, working on <see cref="Current"/>, of which
/// <see cref="Part"/> (0 … 1) is done where the work tells (a chart made from the audio).
/// </summary>
public readonly record struct ImportProgress(int Done, int Total, string Current, float Part = 0f)
{
    public float Fraction => Total <= 0 ? 0f : Math.Clamp((Done + Math.Clamp(Part, 0f, 1f)) / Total, 0f, 1f);
}
