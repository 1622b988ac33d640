namespace Framebeat.EndToEnd.Tests;

/// <summary>
/// The window the end-to-end tests open and how long they wait for the game: the size of the window (its layout is
/// the game's 1920 × 1080, scaled), and the bounds of the waits for the game's log lines. The bounds are generous
/// because the machine may be shared with other builds; a wait ends as soon as its line arrives.
/// </summary>
internal static class TestWindow
{
    /// <summary>Width and height of the game's window, in pixels.</summary>
    public const int W = 1280;
    public const int H = 720;

    /// <summary>From the start of the process to its first scene.</summary>
    public static readonly TimeSpan Startup = TimeSpan.FromSeconds(40);

    /// <summary>From an action to the line it makes the game write (a scene loaded, a song chosen, a dialog answered).</summary>
    public static readonly TimeSpan Step = TimeSpan.FromSeconds(15);

    /// <summary>A whole play of one of the short test charts, to its results.</summary>
    public static readonly TimeSpan Play = TimeSpan.FromSeconds(60);

    /// <summary>A line the game writes at once (a screenshot written, a window toggled).</summary>
    public static readonly TimeSpan Prompt = TimeSpan.FromSeconds(10);

    /// <summary>From the end of the run to the end of the process.</summary>
    public static readonly TimeSpan Exit = TimeSpan.FromSeconds(30);

    /// <summary>The line song selection writes when its entrance has faded in (its buttons answer from then on).</summary>
    public const string SelectionShown = "animation: SelectMusic Entrance done";

    /// <summary>The line the results screen writes when its entrance has faded in.</summary>
    public const string ResultsShown = "animation: End Entrance done";

    /// <summary>The line the play writes when its pause button (and Esc) start to answer, 1.6 s into the scene.</summary>
    public const string PauseAnswers = "pause: the pause button answers";

    /// <summary>The line the play writes when it has paused and shows the pause screen.</summary>
    public const string Paused = "pause: the play is paused";

    /// <summary>The start of the line the game writes when a dialog box is shown (its title follows).</summary>
    public const string DialogShown = "dialog: shown ";

    /// <summary>The start of the line the game writes when the shown dialog box has been answered.</summary>
    public const string DialogAnswered = "dialog: answered ";

    /// <summary>The line the settings screen writes when its entrance has faded in.</summary>
    public const string SettingsShown = "animation: Settings Entrance done";
}
