namespace Library.Import;

/// <summary>How far an import has come: <see cref="Done"/> of <see cref="Total"/> inputs, working on <see cref="Current"/>.</summary>
public readonly record struct ImportProgress(int Done, int Total, string Current)
{
    public float Fraction => Total <= 0 ? 0f : Math.Clamp((float)Done / Total, 0f, 1f);
}
