namespace Framebeat.Engine.Rendering;

/// <summary>
/// Decodes a JPEG at an eighth of its size while it reads it: the mean of each 8 × 8 block is its DC coefficient, so
/// no block is transformed back and no more than one row of blocks is held before it goes, row by row, to a
/// <see cref="RowShrinker"/> for whatever shrinking is left. Baseline and extended Huffman files and progressive ones
/// (whose first DC pass, with its low bits still to come, is what is read) are decoded, grey or YCbCr (or RGB by an
/// Adobe marker), with any sampling and restart markers. Arithmetic-coded, lossless, 12-bit and CMYK files, and
/// progressive files whose first DC pass is not of all colours together, are refused with an
/// <see cref="InvalidDataException"/> saying why.
/// </summary>
public static class ScaledJpegDecoder
{
    /// <summary>
    /// The picture of <paramref name="stream"/>, an eighth of its size (rounded up) or, when that is still larger,
    /// shrunk to <paramref name="toWidth"/> × <paramref name="toHeight"/>; premultiplied RGBA (opaque).
    /// </summary>
    public static byte[] Decode(Stream stream, int toWidth, int toHeight, out int width, out int height)
    {
        ArgumentNullException.ThrowIfNull(stream);
        var reader = new Reader(new BufferedStream(stream, 1 << 16));
        var decoder = new Decoder(reader);
        return decoder.Run(toWidth, toHeight, out width, out height);
    }

    private sealed class Component
    {
        public int Id, H, V, Quant, DcTable, AcTable, Predictor;
        public byte[] Band = [];
        public int BandWidth;
    }

    private sealed class Decoder(Reader input)
    {
        private readonly ushort[][] quant = [new ushort[64], new ushort[64], new ushort[64], new ushort[64]];
        private readonly Huffman?[] dc = new Huffman?[4];
        private readonly Huffman?[] ac = new Huffman?[4];
        private Component[] components = [];
        private int width, height, hMax, vMax, restartInterval;
        private bool progressive, adobeRgb, frameSeen;

        public byte[] Run(int toWidth, int toHeight, out int outWidth, out int outHeight)
        {
            if (input.Byte() != 0xFF || input.Byte() != 0xD8) throw new InvalidDataException("not a JPEG file");
            while (true)
            {
                int marker = input.NextMarker();
                switch (marker)
                {
                    case 0xC0 or 0xC1 or 0xC2:
                        progressive = marker == 0xC2;
                        Frame();
                        break;
                    case 0xC3 or (>= 0xC5 and <= 0xC7) or (>= 0xC9 and <= 0xCB) or (>= 0xCD and <= 0xCF):
                        throw new InvalidDataException("the JPEG is lossless, hierarchical or arithmetic-coded, which is not decoded scaled down");
                    case 0xC4:
                        HuffmanTables();
                        break;
                    case 0xDB:
                        QuantTables();
                        break;
                    case 0xDD:
                        input.Length(4);
                        restartInterval = input.Word();
                        break;
                    case 0xEE:
                        Adobe();
                        break;
                    case 0xDA:
                        return Scan(toWidth, toHeight, out outWidth, out outHeight);
                    case 0xD9:
                        throw new InvalidDataException("the JPEG ends before its pixels");
                    default:
                        input.Skip(input.Length(2) - 2);
                        break;
                }
            }
        }

        private void Frame()
        {
            int length = input.Length(8);
            if (input.Byte() != 8) throw new InvalidDataException("the JPEG has 12-bit samples, which are not decoded scaled down");
            height = input.Word();
            width = input.Word();
            int count = input.Byte();
            if (width == 0 || height == 0) throw new InvalidDataException("the JPEG gives its height only after its pixels");
            if (count is not (1 or 3)) throw new InvalidDataException($"the JPEG has {count} colour components (only grey and three-colour files are decoded scaled down)");
            if (length != 8 + 3 * count) throw new InvalidDataException("the JPEG's frame header is broken");
            components = new Component[count];
            for (var i = 0; i < count; i++)
            {
                int id = input.Byte(), sampling = input.Byte(), q = input.Byte();
                var c = new Component { Id = id, H = sampling >> 4, V = sampling & 15, Quant = q };
                if (c.H is < 1 or > 4 || c.V is < 1 or > 4 || q > 3) throw new InvalidDataException("the JPEG's frame header is broken");
                components[i] = c;
                hMax = Math.Max(hMax, c.H);
                vMax = Math.Max(vMax, c.V);
            }
            frameSeen = true;
        }

        private void QuantTables()
        {
            int left = input.Length(2) - 2;
            while (left > 0)
            {
                int pq = input.Byte();
                int id = pq & 15, precision = pq >> 4;
                if (id > 3 || precision > 1) throw new InvalidDataException("the JPEG's quantisation table is broken");
                // Only the first value, the DC step, is used.
                for (var i = 0; i < 64; i++) quant[id][i] = (ushort)(precision == 1 ? input.Word() : input.Byte());
                left -= 1 + 64 * (precision + 1);
            }
            if (left != 0) throw new InvalidDataException("the JPEG's quantisation table is broken");
        }

        private void HuffmanTables()
        {
            int left = input.Length(2) - 2;
            Span<byte> counts = stackalloc byte[16];
            while (left > 0)
            {
                int tc = input.Byte();
                int total = 0;
                for (var i = 0; i < 16; i++)
                {
                    counts[i] = (byte)input.Byte();
                    total += counts[i];
                }
                if ((tc & 15) > 3 || (tc >> 4) > 1 || total > 256) throw new InvalidDataException("the JPEG's Huffman table is broken");
                var symbols = new byte[total];
                for (var i = 0; i < total; i++) symbols[i] = (byte)input.Byte();
                (tc >> 4 == 0 ? dc : ac)[tc & 15] = new Huffman(counts, symbols);
                left -= 17 + total;
            }
            if (left != 0) throw new InvalidDataException("the JPEG's Huffman table is broken");
        }

        private void Adobe()
        {
            int length = input.Length(2);
            Span<byte> body = stackalloc byte[12];
            int read = Math.Min(12, length - 2);
            for (var i = 0; i < read; i++) body[i] = (byte)input.Byte();
            input.Skip(length - 2 - read);
            // "Adobe", version, flags, then the colour transform: 0 keeps the samples as RGB.
            if (read >= 12 && body[..5].SequenceEqual("Adobe"u8)) adobeRgb = body[11] == 0;
        }

        private byte[] Scan(int toWidth, int toHeight, out int outWidth, out int outHeight)
        {
            if (!frameSeen) throw new InvalidDataException("the JPEG's pixels come before its frame header");
            int length = input.Length(6);
            int count = input.Byte();
            if (length != 6 + 2 * count) throw new InvalidDataException("the JPEG's scan header is broken");
            var inScan = new Component[count];
            for (var i = 0; i < count; i++)
            {
                int id = input.Byte(), tables = input.Byte();
                var c = Array.Find(components, k => k.Id == id) ?? throw new InvalidDataException("the JPEG's scan names a component its frame does not have");
                c.DcTable = tables >> 4;
                c.AcTable = tables & 15;
                inScan[i] = c;
            }
            int ss = input.Byte(), se = input.Byte(), approximation = input.Byte();
            if (count != components.Length)
                throw new InvalidDataException("the JPEG's first scan does not hold every colour, which is not decoded scaled down");
            if (progressive && (ss != 0 || approximation >> 4 != 0))
                throw new InvalidDataException("the progressive JPEG does not begin with its DC pass");
            int shift = progressive ? approximation & 15 : 0;
            foreach (var c in inScan)
            {
                if (dc[c.DcTable & 3] is null || (!progressive && ac[c.AcTable & 3] is null)) throw new InvalidDataException("the JPEG's scan uses a Huffman table it does not define");
            }

            // An eighth of the picture, in whole blocks; samples of smaller components are repeated.
            int width8 = (width + 7) / 8, height8 = (height + 7) / 8;
            bool single = components.Length == 1;
            int mcusX = single ? width8 : (width + 8 * hMax - 1) / (8 * hMax);
            int mcusY = single ? height8 : (height + 8 * vMax - 1) / (8 * vMax);
            int rowsPerMcu = single ? 1 : vMax;
            foreach (var c in components)
            {
                c.BandWidth = single ? mcusX : mcusX * c.H;
                c.Band = new byte[c.BandWidth * (single ? 1 : c.V)];
                c.Predictor = 0;
            }
            outWidth = width8;
            outHeight = height8;
            int tw = Math.Min(toWidth, width8), th = Math.Min(toHeight, height8);
            var shrinker = new RowShrinker(width8, height8, 3, tw, th);
            var rgb = new byte[width8 * 3];
            bool acCoded = !progressive && se > 0;
            int mcusToRestart = restartInterval;
            var bits = new BitReader(input);
            int emitted = 0;
            for (var my = 0; my < mcusY; my++)
            {
                for (var mx = 0; mx < mcusX; mx++)
                {
                    if (restartInterval > 0)
                    {
                        if (mcusToRestart == 0)
                        {
                            bits.Restart();
                            foreach (var c in components) c.Predictor = 0;
                            mcusToRestart = restartInterval;
                        }
                        mcusToRestart--;
                    }
                    foreach (var c in inScan)
                    {
                        int blocksX = single ? 1 : c.H, blocksY = single ? 1 : c.V;
                        var q = quant[c.Quant & 3][0];
                        for (var by = 0; by < blocksY; by++)
                        {
                            for (var bx = 0; bx < blocksX; bx++)
                            {
                                int category = dc[c.DcTable & 3]!.Decode(bits);
                                if (category > 11) throw new InvalidDataException("the JPEG's pixels are broken");
                                c.Predictor += bits.Value(category);
                                if (acCoded) SkipAc(ac[c.AcTable & 3]!, bits, se);
                                // The block's mean is its DC coefficient over 8, around the middle grey.
                                int mean = ((c.Predictor << shift) * q + (c.Predictor >= 0 ? 4 : -4)) / 8 + 128;
                                c.Band[by * c.BandWidth + mx * blocksX + bx] = (byte)Math.Clamp(mean, 0, 255);
                            }
                        }
                    }
                }
                for (var r = 0; r < rowsPerMcu && emitted < height8; r++, emitted++)
                {
                    ToRgb(rgb, width8, r, single);
                    shrinker.Add(rgb);
                }
            }
            return shrinker.Result;
        }

        /// <summary>One row of the eighth-size picture from the block means of the current row of blocks.</summary>
        private void ToRgb(Span<byte> rgb, int width8, int r, bool single)
        {
            if (components.Length == 1)
            {
                var band = components[0].Band;
                for (var x = 0; x < width8; x++) rgb[3 * x] = rgb[3 * x + 1] = rgb[3 * x + 2] = band[x];
                return;
            }
            Component a = components[0], b = components[1], c = components[2];
            int rowA = r * a.V / vMax * a.BandWidth, rowB = r * b.V / vMax * b.BandWidth, rowC = r * c.V / vMax * c.BandWidth;
            for (var x = 0; x < width8; x++)
            {
                int y = a.Band[rowA + x * a.H / hMax], cb = b.Band[rowB + x * b.H / hMax], cr = c.Band[rowC + x * c.H / hMax];
                if (adobeRgb)
                {
                    (rgb[3 * x], rgb[3 * x + 1], rgb[3 * x + 2]) = ((byte)y, (byte)cb, (byte)cr);
                    continue;
                }
                cb -= 128;
                cr -= 128;
                rgb[3 * x] = Clamp(y + 1.402f * cr);
                rgb[3 * x + 1] = Clamp(y - 0.344136f * cb - 0.714136f * cr);
                rgb[3 * x + 2] = Clamp(y + 1.772f * cb);
            }
        }

        private static byte Clamp(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);

        /// <summary>Reads past a block's AC coefficients (run and size codes, then the value bits), keeping none.</summary>
        private static void SkipAc(Huffman table, BitReader bits, int end)
        {
            for (var k = 1; k <= end;)
            {
                int rs = table.Decode(bits);
                int run = rs >> 4, size = rs & 15;
                if (size == 0)
                {
                    if (run != 15) return; // end of block
                    k += 16;
                    continue;
                }
                bits.Skip(size);
                k += run + 1;
            }
        }
    }

    /// <summary>A Huffman table: codes of up to 16 bits, the first 9 looked up at once.</summary>
    private sealed class Huffman
    {
        private const int FastBits = 9;
        private readonly ushort[] fast = new ushort[1 << FastBits]; // (length << 8 | symbol) + 1, or 0
        private readonly int[] maxCode = new int[18];
        private readonly int[] offset = new int[17];
        private readonly byte[] symbols;

        public Huffman(ReadOnlySpan<byte> counts, byte[] symbols)
        {
            this.symbols = symbols;
            int code = 0, k = 0;
            for (var length = 1; length <= 16; length++)
            {
                offset[length] = k - code;
                for (var i = 0; i < counts[length - 1]; i++, k++, code++)
                {
                    if (code >= 1 << length) throw new InvalidDataException("the JPEG's Huffman table is broken");
                    if (length <= FastBits)
                    {
                        int first = code << (FastBits - length);
                        for (var j = 0; j < 1 << (FastBits - length); j++) fast[first + j] = (ushort)(((length << 8) | symbols[k]) + 1);
                    }
                }
                maxCode[length] = counts[length - 1] > 0 ? code - 1 : -1;
                code <<= 1;
            }
            maxCode[17] = int.MaxValue;
        }

        public int Decode(BitReader bits)
        {
            int peek = bits.Peek(FastBits);
            int entry = fast[peek];
            if (entry != 0)
            {
                entry--;
                bits.Skip(entry >> 8);
                return entry & 0xFF;
            }
            for (var length = FastBits + 1; length <= 16; length++)
            {
                int code = bits.Peek(length);
                if (maxCode[length] >= 0 && code <= maxCode[length])
                {
                    bits.Skip(length);
                    int index = code + offset[length];
                    if ((uint)index >= (uint)symbols.Length) break;
                    return symbols[index];
                }
            }
            throw new InvalidDataException("the JPEG's pixels hold a code its Huffman table does not have");
        }
    }

    /// <summary>The bits of the entropy-coded pixels: stuffed zero bytes dropped, zeros fed past a marker.</summary>
    private sealed class BitReader(Reader input)
    {
        private ulong buffer;
        private int count;
        private bool atMarker;

        private void Fill(int need)
        {
            while (count < need)
            {
                int b = 0;
                if (!atMarker)
                {
                    b = input.Byte();
                    if (b == 0xFF)
                    {
                        int next = input.Peek();
                        while (next == 0xFF)
                        {
                            input.Byte();
                            next = input.Peek();
                        }
                        if (next == 0) input.Byte();
                        else
                        {
                            atMarker = true;
                            b = 0;
                        }
                    }
                }
                buffer |= (ulong)(uint)b << (56 - count);
                count += 8;
            }
        }

        public int Peek(int n)
        {
            Fill(n);
            return (int)(buffer >> (64 - n));
        }

        public void Skip(int n)
        {
            Fill(n);
            buffer <<= n;
            count -= n;
        }

        /// <summary>The next <paramref name="category"/> bits as a signed DC or AC value.</summary>
        public int Value(int category)
        {
            if (category == 0) return 0;
            int v = Peek(category);
            Skip(category);
            return v < 1 << (category - 1) ? v - (1 << category) + 1 : v;
        }

        /// <summary>At a restart interval: drops the partial byte and the RST marker.</summary>
        public void Restart()
        {
            buffer = 0;
            count = 0;
            if (!atMarker)
            {
                // Past the padding bits to the marker.
                while (true)
                {
                    int b = input.Byte();
                    if (b == 0xFF && input.Peek() is not 0 and not 0xFF) break;
                }
            }
            int marker = input.Byte();
            atMarker = false;
            if (marker is < 0xD0 or > 0xD7) throw new InvalidDataException("the JPEG's restart marker is missing");
        }
    }

    /// <summary>Bytes of the file, with an end that is an error.</summary>
    private sealed class Reader(Stream stream)
    {
        private int peeked = -1;

        public int Byte()
        {
            if (peeked >= 0)
            {
                var p = peeked;
                peeked = -1;
                return p;
            }
            int b = stream.ReadByte();
            return b >= 0 ? b : throw new InvalidDataException("the JPEG ends early");
        }

        public int Peek() => peeked >= 0 ? peeked : peeked = Byte();

        public int Word() => (Byte() << 8) | Byte();

        /// <summary>A segment's length, at least <paramref name="least"/>.</summary>
        public int Length(int least)
        {
            int length = Word();
            return length >= least ? length : throw new InvalidDataException("a JPEG segment is shorter than its kind needs");
        }

        public void Skip(int count)
        {
            for (var i = 0; i < count; i++) Byte();
        }

        /// <summary>The next marker (after any fill bytes).</summary>
        public int NextMarker()
        {
            if (Byte() != 0xFF) throw new InvalidDataException("the JPEG's segments are broken");
            int marker;
            do marker = Byte(); while (marker == 0xFF);
            return marker;
        }
    }
}
