using System.Text;

namespace Framebeat.Tools.Content;

/// <summary>The game's other generated content: hit sounds, title music, rank pictures and tips.</summary>
internal static class Extras
{
    public static readonly string[] NoteKinds = ["Tap", "Hold", "Drag", "Flick", "Point", "FullFlickPink", "FullFlickBlue"];

    public static readonly string[] Ranks = ["AP", "FC", "S", "A", "B", "C", "F"];

    public static readonly string[] Tips =
    [
        "音符到达判定线的那一刻触摸，判定最准。",
        "长按音符要一直按住，直到尾部通过判定线。",
        "拖动音符不必点击，手指经过它就能判定。",
        "滑动音符需要在它到达时朝任意方向快速划过。",
        "全屏滑动音符的箭头指向哪边，就朝哪边划过整条线。",
        "判定线下方也会有音符从下往上飞来，记得留意。",
        "同时出现的音符会以特殊样式标出，可以用双手一起处理。",
        "感觉音符总是偏早或偏晚？去设置里调整偏移。",
        "谱面流速太快看不清？在设置里可以调整游玩速度。",
        "Perfect 的判定范围是前后 65 毫秒，Good 是 125 毫秒。",
        "打击音效可以在设置中开关，也可以调整音量。",
        "背景太亮会分散注意力，可以在设置里调低背景亮度。",
        "全部 Perfect 会得到 AP，没有 Miss 和 Bad 则是 FC。",
        "判定框会移动、旋转和缩放，眼睛要跟上它。",
        "连击数越高越考验耐心，保持节奏比追求速度更重要。",
        "先从 Intuition 难度开始，熟悉曲子后再挑战更高难度。",
        "每首曲子每个难度都会保存你的最好成绩。",
        "打歌时觉得累了就暂停休息一下吧。",
        "跟着鼓点打，大部分音符都落在鼓点上。",
        "听说在某个网络里藏着不在曲目列表中的曲子……",
    ];

    public static void WriteHitSounds(string folder)
    {
        Directory.CreateDirectory(folder);
        for (var kind = 0; kind < NoteKinds.Length; kind++)
        {
            var synth = new Synth(Synth.ToSample(0.32), 500 + kind);
            switch (kind)
            {
                case 0: // Tap: a bright wooden tick.
                    synth.Tick(0, 0.35f);
                    synth.Tone(0, 0.02, 91, 0.5f, ToneShape.Pluck);
                    break;
                case 1: // Hold: a soft bell.
                    synth.Tone(0, 0.05, 84, 0.6f, ToneShape.Bell);
                    synth.Tone(0, 0.05, 91, 0.25f, ToneShape.Bell);
                    break;
                case 2: // Drag: a short light hat.
                    synth.Hat(0, 0.6f, false);
                    break;
                case 3: // Flick: a snappy noise with a rising blip.
                    synth.Snare(0, 0.4f);
                    synth.Tone(0, 0.04, 96, 0.3f, ToneShape.Pluck);
                    break;
                case 4: // Point: a clap.
                    synth.Clap(0, 0.7f);
                    break;
                case 5: // Full flick pink: a high chord stab.
                    synth.Chord(0, 0.08, [84, 88, 91], 0.7f, ToneShape.Pluck);
                    synth.Hat(0, 0.3f, false);
                    break;
                default: // Full flick blue: a lower chord stab.
                    synth.Chord(0, 0.08, [79, 82, 86], 0.7f, ToneShape.Pluck);
                    synth.Hat(0, 0.3f, false);
                    break;
            }

            synth.Master([]);
            Media.WriteWav(Path.Combine(folder, NoteKinds[kind] + ".wav"), synth.Buffer);
        }
    }

    /// <summary>A calm loop for the title screen: pads, bells and a soft beat.</summary>
    public static SongSpec TitleSong() => new(
        "Title", "Framebeat", "Framebeat Sound Lab", "", "Title music", 96, 53, [0, 2, 4, 5, 7, 9, 11], 5,
        [
            new(SectionKind.Intro, 4, [0, 5, 3, 4], "x.......x.......", "................", "..o...o...o...o.", Bass: "x-------x-------", Lead: "x---x---x-x-----"),
            new(SectionKind.Verse, 8, [0, 5, 3, 4], "x...x...x...x...", "....x.......x...", "x.x.x.x.x.x.x.x.", Bass: "x..x..x.x..x..o.", Lead: "x-x-x---x---x-x-"),
            new(SectionKind.Outro, 4, [0, 5, 3, 4], "x.......x.......", "................", "..o...o...o...o.", Bass: "x-------x-------", Lead: "x-------x-------"),
        ],
        [], new((0, 0, 0), (0, 0, 0), (0, 0, 0), (0, 0, 0)), "");

    public static void WriteRankPictures(string folder)
    {
        Directory.CreateDirectory(folder);
        var colours = new Dictionary<string, (string Inner, string Outer)>
        {
            ["AP"] = ("#fff2a8", "#f0b020"),
            ["FC"] = ("#bfe8ff", "#3a8fe0"),
            ["S"] = ("#ffd0e8", "#e04890"),
            ["A"] = ("#d8ffd8", "#38b060"),
            ["B"] = ("#e8e0ff", "#7a62d0"),
            ["C"] = ("#f0f0f0", "#909090"),
            ["F"] = ("#d8d8d8", "#505050"),
        };
        foreach (var rank in Ranks)
        {
            var (inner, outer) = colours[rank];
            Media.Run(Media.Convert,
            [
                "-size", "256x256", "xc:none",
                "-fill", outer, "-draw", "polygon 128,6 250,128 128,250 6,128",
                "-fill", inner, "-draw", "polygon 128,26 230,128 128,230 26,128",
                "-fill", outer, "-draw", "polygon 128,40 216,128 128,216 40,128",
                "-font", Pictures.TitleFont, "-pointsize", rank.Length > 1 ? "92" : "120", "-gravity", "center",
                "-fill", "#00000060", "-annotate", "+4+6", rank,
                "-fill", "#ffffff", "-annotate", "+0+0", rank,
                "-strip", Path.Combine(folder, rank + ".png"),
            ]);
        }
    }

    /// <summary>The same tips in English (Tips/tips.en, shown when the game speaks English).</summary>
    public static readonly string[] EnglishTips =
    [
        "Touch a note the moment it reaches the judge line for the best judgement.",
        "Keep a hold note pressed until its tail has passed the judge line.",
        "No need to tap a drag note: a finger passing over it is enough.",
        "For a flick note, swipe quickly in any direction as it arrives.",
        "A full flick's arrow shows the way to swipe across the whole line.",
        "Notes can also fly up from below the judge line, so keep an eye out.",
        "Notes struck together are marked: take them with both hands.",
        "Notes always feel early or late? Adjust the offset in Settings.",
        "Chart scrolling too fast to read? Change the play speed in Settings.",
        "Perfect allows 65 ms either side of the beat, Good 125 ms.",
        "Hit sounds can be turned on or off in Settings, and their volume changed.",
        "A bright background can distract you: dim it in Settings.",
        "All Perfect earns an AP; no Miss and no Bad is an FC.",
        "Judge boxes move, turn and scale: keep your eyes on them.",
        "A long combo tests your patience: steady rhythm beats speed.",
        "Start on Intuition, and move up once you know the song.",
        "Your best result is saved for every song and difficulty.",
        "Tired mid-song? Pause and take a break.",
        "Play along with the drums: most notes land on a drum hit.",
        "They say a network somewhere hides songs that aren't on the list…",
    ];

    public static void WriteTips(string path) => WriteTips(path, Tips);

    public static void WriteTips(string path, string[] tips)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // One tip a line, with no line feed after the last one, so that no empty tip can be drawn.
        File.WriteAllText(path, string.Join("\n", tips), new UTF8Encoding(false));
    }
}
