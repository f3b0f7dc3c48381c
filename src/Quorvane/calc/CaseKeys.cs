using System.Runtime.CompilerServices;

namespace Quorvane;

/// <summary>
/// Keys for ordinal ignore-case prefix tests by plain ordinal comparison. Every UTF-16 code unit
/// outside the surrogate range is mapped to one representative of the units that
/// <see cref="StringComparison.OrdinalIgnoreCase"/> holds equal to it, so for texts without
/// surrogates <c>a.StartsWith(b, OrdinalIgnoreCase)</c> holds exactly when the keys of a and b
/// pass <c>StartsWith</c> ordinally. The classes come from the runtime's own comparison, not from
/// a casing table of ours, so the two cannot disagree. Texts holding surrogates (whose pairs the
/// runtime folds as whole code points) are left to the plain comparisons.
/// </summary>
internal static class CaseKeys
{
    // Representative + 1 of each unit, 0 while not yet worked out. A unit's representative is the
    // first unit of its class met in this process, fixed from then on, so keys made earlier stay valid.
    private static readonly int[] Map = new int[char.MaxValue + 1];
    private static readonly Dictionary<int, List<char>> Buckets = new();
    private static readonly object Gate = new();

    public static bool HasSurrogate(ReadOnlySpan<char> s) => s.IndexOfAnyInRange('\uD800', '\uDFFF') >= 0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static char Fold(char c)
    {
        int m = Volatile.Read(ref Map[c]);
        return m != 0 ? (char)(m - 1) : Learn(c);
    }

    /// <summary>The key of a text without surrogates (the text itself when no unit changes).</summary>
    public static string Key(string s)
    {
        int i = 0;
        while (i < s.Length && Fold(s[i]) == s[i]) i++;
        if (i == s.Length) return s;
        return string.Create(s.Length, s, static (dst, src) =>
        {
            for (int j = 0; j < src.Length; j++) dst[j] = Fold(src[j]);
        });
    }

    private static char Learn(char c)
    {
        lock (Gate)
        {
            int known = Map[c];
            if (known != 0) return (char)(known - 1);
            char rep = c;
            if (!char.IsSurrogate(c))
            {
                // Equal texts have equal hash codes under the same comparison, so a class lies
                // within one hash bucket; within the bucket the comparison tells classes apart.
                var one = new ReadOnlySpan<char>(in c);
                int hash = string.GetHashCode(one, StringComparison.OrdinalIgnoreCase);
                if (!Buckets.TryGetValue(hash, out var reps)) Buckets[hash] = reps = new List<char>(1);
                bool found = false;
                foreach (char r in reps)
                {
                    if (one.Equals([r], StringComparison.OrdinalIgnoreCase))
                    {
                        rep = r;
                        found = true;
                        break;
                    }
                }
                if (!found) reps.Add(c);
            }
            Volatile.Write(ref Map[c], rep + 1);
            return rep;
        }
    }
}
