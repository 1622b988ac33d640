namespace Framebeat.Tools.Content;

/// <summary>The demo songs and the two hidden songs of the seasonal event mode.</summary>
internal static class Songs
{
    private static readonly int[] Minor = [0, 2, 3, 5, 7, 8, 10];
    private static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
    private static readonly int[] Dorian = [0, 2, 3, 5, 7, 9, 10];
    private static readonly int[] Phrygian = [0, 1, 3, 5, 7, 8, 10];

    private const string Writer = "Framebeat Sound Lab";
    private const string Art = "Framebeat Art Lab";

    /// <summary>The songs of the chapter "Single", in list order.</summary>
    public static readonly SongSpec[] Demo = [LumenDrift(), NeonTidewalk(), PaperComets(), GlassOrchard()];

    /// <summary>The hidden songs, reached only through the seasonal event mode.</summary>
    public static readonly SongSpec[] Hidden = [Vesperquill(), Cindermoth()];

    public static IEnumerable<SongSpec> All => Demo.Concat(Hidden);

    private static SongSpec LumenDrift() => new(
        "Lumen Drift", "Lumen Drift", Writer, Art,
        "A slow house groove under warm lamps: long chords, a soft kick and open hats.",
        100, 57, Minor, 11,
        [
            new(SectionKind.Intro, 4, [0, 5], "x.......x.......", "................", "..o...o...o...o.", Bass: "x.......x.......", Caption: "Lumen Drift"),
            new(SectionKind.Verse, 8, [0, 5, 2, 6], "x...x...x...x...", "....x.......x...", "..o...o...o...o.", Bass: "x..x..x.x..x..o.", Lead: "x--.x-..x--.....", Caption: "breathe in"),
            new(SectionKind.Build, 2, [3, 4], "x...x...x...x...", "....x...x.x.xxxx", "x.x.x.x.x.x.x.x.", Bass: "x.x.x.x.x.x.x.x."),
            new(SectionKind.Chorus, 8, [0, 5, 2, 6], "x...x...x...x...", "....x.......x...", "x.o.x.o.x.o.x.o.", Clap: "....x.......x...", Bass: "x.xo..x.x.xo..5.", Lead: "x-x-x---x-x.x---", Caption: "glow"),
            new(SectionKind.Break, 4, [5, 3], "x...............", "................", "......x.......x.", Clap: "........x.......", Bass: "x---------------", Lead: "x-------x-------"),
            new(SectionKind.Chorus, 6, [0, 5, 2, 6], "x...x...x...x...", "....X.......x...", "x.o.x.o.x.o.x.o.", Clap: "....x.......x...", Bass: "x.xo..x.x.xo..5.", Lead: "x-x-x---x-x.x---"),
            new(SectionKind.Outro, 2, [0], "x.......x.......", "................", "..o.......o.....", Bass: "x-------x-------"),
        ],
        [new(0, "2"), new(1, "5"), new(2, "9")],
        new((18, 16, 44), (88, 60, 140), (255, 196, 120), (255, 120, 90)),
        "lamps");

    private static SongSpec NeonTidewalk() => new(
        "Neon Tidewalk", "Neon Tidewalk", Writer, Art,
        "Synthwave along a harbour at night: four on the floor, sixteenth hats, a singing lead.",
        124, 52, Dorian, 23,
        [
            new(SectionKind.Intro, 4, [0, 3], "x...x...x...x...", "................", "..x...x...x...x.", Bass: "x.x.x.x.x.x.x.x.", Caption: "Neon Tidewalk"),
            new(SectionKind.Verse, 8, [0, 3, 4, 3], "x...x...x...x...", "....x.......x...", "x.x.x.x.x.x.x.x.", Bass: "xoxoxoxoxoxoxoxo", Lead: "x---x-x-x---..x-"),
            new(SectionKind.Build, 4, [5, 6], "x...x...x...x...", "....x...x.x.x.xx", "xxxxxxxxxxxxxxxx", Bass: "x.x.x.x.x.x.x.x.", Caption: "tide rising"),
            new(SectionKind.Chorus, 8, [0, 5, 3, 4], "x...x...x...x...", "....X.......x...", "xxxxxxxxxxxxxxxx", Clap: "............x...", Bass: "xoxoxoxoxoxoxoxo", Lead: "x-x-x-x-x---x-x-"),
            new(SectionKind.Break, 4, [3, 4], "x.......x.......", "................", "....o.......o...", Clap: "....x.......x...", Bass: "x-------x-------", Lead: "x-------x---x---"),
            new(SectionKind.Build, 2, [5, 6], "x...x...x...x...", "....x...x.xxxxxx", "xxxxxxxxxxxxxxxx", Bass: "x.x.x.x.x.x.x.x."),
            new(SectionKind.Chorus, 8, [0, 5, 3, 4], "x...x...x...x...", "....X.......x...", "xxxxxxxxxxxxxxxx", Clap: "....x.......x...", Bass: "xoxoxoxoxoxoxoxo", Lead: "x-x-x-x-x---x-x-", Caption: "walk the neon"),
            new(SectionKind.Outro, 2, [0], "x...x...x...x...", "................", "x.x.x.x.........", Bass: "x-------x-------"),
        ],
        [new(0, "3"), new(1, "6"), new(2, "10")],
        new((10, 8, 30), (230, 40, 160), (60, 230, 255), (255, 240, 120)),
        "grid");

    private static SongSpec PaperComets() => new(
        "Paper Comets", "Paper Comets", Writer, Art,
        "A bright chiptune breakbeat: paper-thin squares, skipping drums and a run to the sky.",
        150, 60, Major, 37,
        [
            new(SectionKind.Intro, 4, [0, 4], "x.........x.....", "....x.......x...", "x.x.x.x.x.x.x.x.", Bass: "x...x...x...x...", Caption: "Paper Comets"),
            new(SectionKind.Verse, 12, [0, 4, 5, 3], "x.........x.x...", "....x.......x...", "x.x.x.x.x.x.x.x.", Bass: "x.xox.x.x.xox.5.", Lead: "x.x.x-x.x-..x.x."),
            new(SectionKind.Build, 4, [3, 4], "x...x...x...x...", "....x...x.x.xxxx", "xxxxxxxxxxxxxxxx", Bass: "x.x.x.x.x.x.x.x."),
            new(SectionKind.Chorus, 12, [0, 4, 5, 3], "x.....x...x.....", "....X.......x..x", "x.xxx.xxx.xxx.xx", Clap: "....x.......x...", Bass: "xoxox.xox.xoxo5.", Lead: "x-x-x.x-x-x-x.x.", Caption: "fly!"),
            new(SectionKind.Bridge, 8, [5, 3, 4, 4], "x.......x.......", "....x.......x...", "..x...x...x...x.", Clap: "............x.x.", Bass: "x---x---x---x---", Lead: "x---x---x---x---", Caption: "fold"),
            new(SectionKind.Chorus, 6, [0, 4, 5, 3], "x.....x...x.....", "....X.......x..x", "x.xxx.xxx.xxx.xx", Clap: "....x.......x...", Bass: "xoxox.xox.xoxo5.", Lead: "x-x-x.x-x-x-x.x."),
            new(SectionKind.Outro, 2, [0], "x...x...x.......", "....x...........", "x.x.x.x.........", Bass: "x-------x-------"),
        ],
        [new(0, "3"), new(1, "7"), new(2, "11"), new(3, "14")],
        new((250, 244, 228), (90, 170, 255), (255, 150, 60), (40, 40, 70)),
        "comets");

    private static SongSpec GlassOrchard() => new(
        "Glass Orchard", "Glass Orchard", Writer, Art,
        "Drum and bass in a greenhouse of glass trees: rolling breaks, a deep bass and bells.",
        172, 50, Minor, 53,
        [
            new(SectionKind.Intro, 4, [0, 5], "x...............", "................", "x.x.x.x.x.x.x.x.", Bass: "x---------------", Caption: "Glass Orchard"),
            new(SectionKind.Verse, 12, [0, 5, 3, 4], "x.........x.....", "....x.......x...", "x.xxx.x.x.xxx.x.", Bass: "x-----x---x-----", Lead: "x---x-x-x---....", Caption: "rolling"),
            new(SectionKind.Build, 4, [3, 4], "x.........x.....", "....x..x.x.xxxxx", "xxxxxxxxxxxxxxxx", Bass: "x.x.x.x.x.x.x.x."),
            new(SectionKind.Chorus, 12, [0, 5, 2, 6], "x.........x.....", "....X.......x..x", "xxxxxxxxxxxxxxxx", Clap: "..........x.....", Bass: "x-o-x---x-o-5-x-", Lead: "x-x-x---x-x-x-x-", Caption: "shatter"),
            new(SectionKind.Break, 8, [5, 3], "x...............", "............x...", "..x...x...x...x.", Clap: "....x.......x...", Bass: "x-------x-------", Lead: "x-------x---x---"),
            new(SectionKind.Build, 4, [3, 4], "x.......x.......", "....x.x.x.xxxxxx", "xxxxxxxxxxxxxxxx", Bass: "x.x.x.x.x.x.x.x."),
            new(SectionKind.Chorus, 10, [0, 5, 2, 6], "x.........x.....", "....X.......x..x", "xxxxxxxxxxxxxxxx", Clap: "..........x.....", Bass: "x-o-x---x-o-5-x-", Lead: "x-x-x---x-x-x-x-"),
            new(SectionKind.Outro, 2, [0], "x.........x.....", "....x...........", "x.x.x.x.x.......", Bass: "x-------x-------"),
        ],
        [new(0, "4"), new(1, "8"), new(2, "12"), new(3, "14"), new(4, "16")],
        new((6, 26, 24), (40, 200, 160), (210, 255, 240), (255, 90, 140)),
        "orchard");

    private static SongSpec Vesperquill() => new(
        "Vesperquill", "Vesperquill", Writer, Art,
        "A quill writing at dusk, in a key that leans down: the first signal of the Nim-Ra network.",
        136, 53, Phrygian, 71,
        [
            new(SectionKind.Intro, 4, [0, 1], "x.......x.......", "................", "....o.......o...", Bass: "x---------------", Caption: "Vesperquill"),
            new(SectionKind.Verse, 8, [0, 1, 6, 0], "x..x..x...x.....", "....x.......x...", "x.x.x.x.x.x.x.x.", Bass: "x..x..x...x..5..", Lead: "x--x--x-x---x---", Caption: "signal lost"),
            new(SectionKind.Build, 2, [5, 6], "x...x...x...x...", "....x...x.xxxxxx", "xxxxxxxxxxxxxxxx", Bass: "x.x.x.x.x.x.x.x."),
            new(SectionKind.Chorus, 8, [0, 1, 5, 6], "x..x..x...x.....", "....X.......x...", "x.xxx.xxx.xxx.xx", Clap: "....x.......x...", Bass: "xoxox.xox.xoxo5.", Lead: "x-x-x-x---x-x---", Caption: "夜羽"),
            new(SectionKind.Break, 4, [1, 0], "x...............", "................", "..o...o...o...o.", Clap: "........x.......", Bass: "x---------------", Lead: "x-------x-------"),
            new(SectionKind.Chorus, 8, [0, 1, 5, 6], "x..x..x...x.....", "....X.......x...", "x.xxx.xxx.xxx.xx", Clap: "....x.......x...", Bass: "xoxox.xox.xoxo5.", Lead: "x-x-x-x---x-x---"),
            new(SectionKind.Outro, 2, [0], "x.......x.......", "................", "x...x...........", Bass: "x---------------"),
        ],
        [new(0, "?")],
        new((12, 6, 20), (120, 40, 90), (230, 200, 255), (200, 40, 60)),
        "quill");

    private static SongSpec Cindermoth() => new(
        "Cindermoth!", "Cindermoth!", Writer, Art,
        "A moth that flew into the furnace and liked it: the hidden song behind the access code.",
        188, 55, Minor, 97,
        [
            new(SectionKind.Intro, 4, [0, 6], "x.......x.......", "....x.......x...", "xxxxxxxxxxxxxxxx", Bass: "x.x.x.x.x.x.x.x.", Caption: "Cindermoth!"),
            new(SectionKind.Verse, 12, [0, 6, 5, 4], "x.....x...x.....", "....x.......x..x", "xxxxxxxxxxxxxxxx", Bass: "xoxoxoxoxoxoxoxo", Lead: "x-x-x.x-x-x.x-x."),
            new(SectionKind.Build, 4, [5, 4], "x...x...x...x...", "..x.x.x.x.xxxxxx", "xxxxxxxxxxxxxxxx", Bass: "x.x.x.x.x.x.x.x.", Caption: "burn"),
            new(SectionKind.Chorus, 12, [0, 6, 5, 4], "x.x...x...x.x...", "....X.......x.xx", "xxxxxxxxxxxxxxxx", Clap: "....x.......x...", Bass: "xoxoxoxoxoxoxoxo", Lead: "x-x-x-x-x-x-x-x-", Caption: "!!!"),
            new(SectionKind.Bridge, 6, [5, 3, 4], "x.......x...x...", "....x.......x...", "x.x.x.x.x.x.x.x.", Clap: "..x...x...x...x.", Bass: "x---x---x---x---", Lead: "x---x---x---x---"),
            new(SectionKind.Chorus, 12, [0, 6, 5, 4], "x.x...x...x.x...", "....X.......x.xx", "xxxxxxxxxxxxxxxx", Clap: "....x.......x...", Bass: "xoxoxoxoxoxoxoxo", Lead: "x-x-x-x-x-x-x-x-"),
            new(SectionKind.Outro, 2, [0], "x...x...x...x...", "....x.......x...", "xxxxxxxx........", Bass: "x-------x-------"),
        ],
        [new(0, "16")],
        new((20, 6, 0), (240, 90, 20), (255, 220, 120), (255, 255, 255)),
        "embers");
}
