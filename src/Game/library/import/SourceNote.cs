namespace Library.Import;

/// <summary>
/// One note of a source chart in the neutral form every format reader produces: its time in seconds of the music,
/// its kind, where it came from across the source's playfield, and for a hold its end.
/// </summary>
/// <param name="Time">Seconds from the start of the music.</param>
/// <param name="Kind">Tap or hold.</param>
/// <param name="Lane">
/// The source's lane: a column (0 to <see cref="SourceChart.Lanes"/> − 1) for column-based sources, or a position
/// across the source's playfield from 0 (left) to 1 (right) when <see cref="SourceChart.Lanes"/> is 0.
/// </param>
/// <param name="EndTime">Seconds at which a hold ends; equal to <paramref name="Time"/> for a tap.</param>
/// <param name="Strong">A note the source marks as accented (an osu!taiko finisher, a downbeat): it ripples its box.</param>
public readonly record struct SourceNote(double Time, SourceNoteKind Kind, double Lane, double EndTime, bool Strong = false)
{
    public static SourceNote Tap(double time, double lane, bool strong = false) => new(time, SourceNoteKind.Tap, lane, time, strong);

    public static SourceNote Hold(double time, double end, double lane) => new(time, SourceNoteKind.Hold, lane, end);
}
