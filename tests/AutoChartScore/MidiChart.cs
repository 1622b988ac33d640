using System.Text;

namespace Framebeat.AutoChartScore;

/// <summary>
/// The reference of a song: the distinct times of the expert guitar notes (MIDI notes 96–100 of the guitar
/// track) of a notes.mid, and its tempo map.
/// </summary>
internal sealed class MidiChart
{
    public const int ExpertLow = 96, ExpertHigh = 100;

    public required double[] NoteTimes { get; init; }

    /// <summary>(seconds, beats per minute) of every tempo change.</summary>
    public required List<(double Time, double Bpm)> Tempos { get; init; }

    /// <summary>The tempo that holds for the longest time between the first and the last note.</summary>
    public double MainBpm()
    {
        var held = new Dictionary<double, double>();
        double start = NoteTimes[0], end = NoteTimes[^1];
        for (int i = 0; i < Tempos.Count; i++)
        {
            double from = Math.Max(start, Tempos[i].Time);
            double to = Math.Min(end, i + 1 < Tempos.Count ? Tempos[i + 1].Time : double.MaxValue);
            if (to > from)
            {
                double bpm = Math.Round(Tempos[i].Bpm, 3);
                held[bpm] = held.GetValueOrDefault(bpm) + (to - from);
            }
        }

        return held.MaxBy(p => p.Value).Key;
    }

    public static MidiChart Read(string path)
    {
        var data = File.ReadAllBytes(path);
        int p = 0;
        if (Encoding.ASCII.GetString(data, 0, 4) != "MThd")
        {
            throw new InvalidDataException($"{path}: not a MIDI file");
        }

        int headerLength = Be32(data, 4);
        int tracks = Be16(data, 10);
        int division = Be16(data, 12);
        if ((division & 0x8000) != 0)
        {
            throw new InvalidDataException($"{path}: SMPTE time division is not supported");
        }

        p = 8 + headerLength;
        var tempoTicks = new List<(long Tick, int MicrosPerQuarter)>();
        var trackNotes = new List<(string Name, List<long> Ticks)>();
        for (int t = 0; t < tracks && p + 8 <= data.Length; t++)
        {
            int length = Be32(data, p + 4);
            int q = p + 8, end = Math.Min(data.Length, q + length);
            p = end;
            long tick = 0;
            int status = 0;
            string name = "";
            var ticks = new List<long>();
            while (q < end)
            {
                tick += VarLen(data, ref q);
                int b = data[q];
                if (b >= 0x80)
                {
                    status = b;
                    q++;
                }

                if (status == 0xFF)
                {
                    int type = data[q++];
                    int len = (int)VarLen(data, ref q);
                    if (type == 0x51 && len == 3)
                    {
                        tempoTicks.Add((tick, (data[q] << 16) | (data[q + 1] << 8) | data[q + 2]));
                    }
                    else if (type == 0x03)
                    {
                        name = Encoding.Latin1.GetString(data, q, len);
                    }

                    q += len;
                    status = 0;
                }
                else if (status is 0xF0 or 0xF7)
                {
                    int len = (int)VarLen(data, ref q);
                    q += len;
                    status = 0;
                }
                else
                {
                    int kind = status & 0xF0;
                    int a = data[q++];
                    int v = kind is 0xC0 or 0xD0 ? 0 : data[q++];
                    if (kind == 0x90 && v > 0 && a is >= ExpertLow and <= ExpertHigh)
                    {
                        ticks.Add(tick);
                    }
                }
            }

            trackNotes.Add((name, ticks));
        }

        tempoTicks.Sort((x, y) => x.Tick.CompareTo(y.Tick));
        if (tempoTicks.Count == 0 || tempoTicks[0].Tick > 0)
        {
            tempoTicks.Insert(0, (0, 500_000));
        }

        var guitar = trackNotes.FirstOrDefault(n => n.Name.Contains("GUITAR", StringComparison.OrdinalIgnoreCase) && n.Ticks.Count > 0);
        if (guitar.Ticks == null)
        {
            guitar = trackNotes.MaxBy(n => n.Ticks.Count);
        }

        double Seconds(long tick)
        {
            double s = 0;
            for (int i = 0; i < tempoTicks.Count; i++)
            {
                long from = tempoTicks[i].Tick;
                long to = i + 1 < tempoTicks.Count ? Math.Min(tick, tempoTicks[i + 1].Tick) : tick;
                if (tick <= from)
                {
                    break;
                }

                s += (to - from) * tempoTicks[i].MicrosPerQuarter / 1e6 / division;
            }

            return s;
        }

        return new MidiChart
        {
            NoteTimes = guitar.Ticks.Distinct().Order().Select(Seconds).ToArray(),
            Tempos = tempoTicks.Select(x => (Seconds(x.Tick), 60e6 / x.MicrosPerQuarter)).ToList(),
        };
    }

    private static int Be32(byte[] d, int p) => (d[p] << 24) | (d[p + 1] << 16) | (d[p + 2] << 8) | d[p + 3];

    private static int Be16(byte[] d, int p) => (d[p] << 8) | d[p + 1];

    private static long VarLen(byte[] d, ref int p)
    {
        long v = 0;
        while (true)
        {
            byte b = d[p++];
            v = (v << 7) | (uint)(b & 0x7F);
            if ((b & 0x80) == 0)
            {
                return v;
            }
        }
    }
}
