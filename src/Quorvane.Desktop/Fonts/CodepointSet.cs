using System.Collections;
using System.Text;
using Markup = Quorvane.Platform.Markup;

namespace Quorvane.Desktop.Fonts;

/// <summary>A set of Unicode codepoints kept as a bit per codepoint (136 KB for all of Unicode).</summary>
internal sealed class CodepointSet : IEnumerable<int>
{
    private const int Limit = 0x110000;
    private readonly ulong[] _bits = new ulong[Limit / 64];

    public int Count { get; private set; }

    public bool Add(int cp)
    {
        if ((uint)cp >= Limit) return false;
        ref ulong word = ref _bits[cp >> 6];
        ulong mask = 1UL << (cp & 63);
        if ((word & mask) != 0) return false;
        word |= mask;
        Count++;
        return true;
    }

    public bool Contains(int cp) => (uint)cp < Limit && (_bits[cp >> 6] & (1UL << (cp & 63))) != 0;

    public void AddRange(int first, int last)
    {
        for (int cp = first; cp <= last; cp++) Add(cp);
    }

    /// <summary>Adds every character of the text except control characters.</summary>
    public void AddText(string text)
    {
        foreach (var rune in text.EnumerateRunes())
            if (!Rune.IsControl(rune)) Add(rune.Value);
    }

    /// <summary>The codepoints in ascending order.</summary>
    public IEnumerator<int> GetEnumerator()
    {
        for (int w = 0; w < _bits.Length; w++)
        {
            ulong word = _bits[w];
            while (word != 0)
            {
                int bit = System.Numerics.BitOperations.TrailingZeroCount(word);
                yield return w * 64 + bit;
                word &= word - 1;
            }
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>
    /// The characters every screen may show whatever the texts: ASCII, Latin-1 and the letters of
    /// the alphabetic languages (Turkish needs Latin Extended-A, Russian Cyrillic, Hebrew its
    /// block), and common punctuation. Loaded up front because they are few and cheap.
    /// </summary>
    public static CodepointSet Basic()
    {
        var set = new CodepointSet();
        set.AddRange(0x20, 0x7E);
        set.AddRange(0xA0, 0xFF);
        set.AddRange(0x100, 0x17F);   // Latin Extended-A
        set.AddRange(0x400, 0x45F);   // Cyrillic
        set.AddRange(0x5D0, 0x5EA);   // Hebrew letters
        set.AddRange(0x2013, 0x2026); // dashes, quotes, bullet, ellipsis
        set.Add(0x20AC);              // euro sign
        return set;
    }

    /// <summary>Adds every character of the text, and to <paramref name="bold"/> those inside the bold mark-up.</summary>
    public void AddMarkedText(string text, CodepointSet bold)
    {
        AddText(text);
        if (!text.Contains(Markup.BoldOn, StringComparison.Ordinal)) return;
        foreach (var (run, isBold) in Markup.Runs(text))
            if (isBold) bold.AddText(run);
    }

    /// <summary>
    /// Adds the characters of every text file under the folder (recursively), and to
    /// <paramref name="bold"/> those that the files mark as bold. Files that look binary (a
    /// zero byte in their first 8 KB) are skipped. A missing folder adds nothing.
    /// </summary>
    public void AddTextFiles(string folder, CodepointSet bold)
    {
        if (!Directory.Exists(folder)) return;
        foreach (var path in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            byte[] bytes;
            try { bytes = File.ReadAllBytes(path); }
            catch (IOException) { continue; }
            catch (UnauthorizedAccessException) { continue; }
            if (bytes.AsSpan(0, Math.Min(bytes.Length, 8192)).IndexOf((byte)0) >= 0) continue;
            if (bytes.AsSpan().IndexOf(BoldOnBytes) >= 0) AddMarkedText(Encoding.UTF8.GetString(bytes), bold);
            else AddUtf8(bytes);
        }
    }

    private static readonly byte[] BoldOnBytes = Encoding.UTF8.GetBytes(Markup.BoldOn);

    /// <summary>
    /// Adds every character of UTF-8 text except control characters, as <see cref="AddText"/>
    /// does with the decoded text (a malformed sequence adds the replacement character), without
    /// making the text: runs of ASCII are skipped at once when all printable ASCII is in the set
    /// already, as it is once the basic characters are (most of the packaged text is ASCII).
    /// </summary>
    public void AddUtf8(ReadOnlySpan<byte> text)
    {
        bool asciiKnown = true;
        for (int cp = 0x20; cp < 0x7F && asciiKnown; cp++) asciiKnown = Contains(cp);
        while (!text.IsEmpty)
        {
            int ascii = text.IndexOfAnyExceptInRange((byte)0, (byte)0x7F);
            if (ascii < 0) ascii = text.Length;
            if (!asciiKnown)
                foreach (byte b in text[..ascii])
                    if (b >= 0x20 && b < 0x7F) Add(b);
            text = text[ascii..];
            while (!text.IsEmpty && text[0] >= 0x80)
            {
                System.Buffers.OperationStatus status = Rune.DecodeFromUtf8(text, out var rune, out int used);
                if (status == System.Buffers.OperationStatus.NeedMoreData) rune = Rune.ReplacementChar;
                if (!Rune.IsControl(rune)) Add(rune.Value);
                text = text[Math.Max(used, 1)..];
            }
        }
    }
}
