/*
 * Makes a damaged copy of a seed file for the fuzz tools. Mutate chooses how many edits to make
 * and which token table to use, Once applies one edit in place to the byte list, and ReplaceNumber
 * swaps a run of digits. The edits build on each other, so a later one may hit bytes an earlier
 * one put in. The caller's Random makes all the choices, so the same state and seed file give the
 * same result.
 */
using System.Text;

namespace Wheelwing.FaultTools;

/// <summary>Byte- and token-level mutations of a seed file: flips, cuts, splices of hostile tokens, layout changes.</summary>
public static class Mutator
{
    private static readonly string[] JsonTokens =
    [
        "\\ud800", "\\udc00", "\\ud83d", "\\u0000", "\"", "{", "}", "[", "]", ",", ":", "null", "true", "false", "-1", "-2147483649",
        "2147483648", "1e309", "0.5", "-0", "\"Coins\": 1,", "\"Level\": \"3\",", "\"hashOfSaveData\": \"x\",", "\"bikes\": null,",
        "\"firstLB\": [1],", "\"Price\": {},", "\"LevelReward\": [],", "\\", "\\x", "/*", "//", "\u00e9", "\u2028", "\U0001F600",
    ];

    private static readonly string[] XmlTokens =
    [
        "<!DOCTYPE a [<!ENTITY x SYSTEM \"file:///etc/passwd\">]>", "&x;", "<!DOCTYPE l [<!ENTITY l \"lol\"><!ENTITY l2 \"&l;&l;&l;&l;&l;&l;&l;&l;\">]>",
        "&l2;", "<![CDATA[", "]]>", "<?xml version=\"1.0\"?>", "<?pi data?>", "<!--", "-->", "<", ">", "</", "/>", "&", "&amp;", "&#0;", "&#xD800;",
        "<name>", "</name>", "<bundleid>", "<appid>", "<game>", "</game>", "\"", "'", "=", "xmlns:a=\"urn:x\"", "\u0000", "\uFFFE",
    ];

    private const string Punctuation = "\"{}[],:0\\ ";

    public static byte[] Mutate(byte[] seed, Random rng, bool xml = false)
    {
        var b = new List<byte>(seed);
        int n = 1 + rng.Next(3);
        if (rng.Next(50) == 0) n = 0; // some files stay as saved
        for (int k = 0; k < n; k++) Once(b, rng, xml ? XmlTokens : JsonTokens);
        return [.. b];
    }

    private static void Once(List<byte> b, Random rng, string[] tokens)
    {
        // For an empty list the position is 0, which is still valid for inserting. Cases that need
        // an existing byte ask for b.Count > 0 and otherwise fall through to the default, which
        // checks again.
        int at = b.Count == 0 ? 0 : rng.Next(b.Count);
        switch (rng.Next(14))
        {
            case 0 when b.Count > 0: b[at] ^= (byte)(1 << rng.Next(8)); break;
            case 1 when b.Count > 0: b[at] = (byte)rng.Next(256); break;
            case 2:
                for (int i = rng.Next(1, 8); i > 0; i--) b.Insert(at, (byte)rng.Next(256));
                break;
            // The length is clamped to what is left: at position 95 of 100 bytes, a draw of 20
            // removes 5.
            case 3 when b.Count > 0: b.RemoveRange(at, System.Math.Min(b.Count - at, rng.Next(1, 40))); break;
            // Cuts off the tail; position 0 leaves an empty file.
            case 4: b.RemoveRange(at, b.Count - at); break;
            case 5 when b.Count > 0:
                int len = System.Math.Min(b.Count - at, rng.Next(1, 200));
                // GetRange copies the piece first, so it may be inserted inside its own source
                // range.
                b.InsertRange(rng.Next(b.Count), b.GetRange(at, len));
                break;
            case 6 or 7 or 8: b.InsertRange(at, Encoding.UTF8.GetBytes(tokens[rng.Next(tokens.Length)])); break;
            case 9: ReplaceNumber(b, rng); break;
            case 10:
                // Layout only: what the digest must not care about.
                var text = Encoding.UTF8.GetString([.. b]).Replace("\n", rng.Next(2) == 0 ? " " : "\r\n", StringComparison.Ordinal);
                // Decoding has turned invalid UTF-8 into replacement characters, so after an
                // earlier byte edit more than the line ends can change here.
                b.Clear();
                b.AddRange(Encoding.UTF8.GetBytes(text));
                break;
            case 11:
                b.InsertRange(at, Encoding.UTF8.GetBytes(new string('[', rng.Next(100, 5000))));
                break;
            // When the draw fails, 39 times in 40, the default case runs instead and overwrites
            // one byte, which keeps the slow files of over 1 MiB rare.
            case 12 when rng.Next(40) == 0:
                // Larger than any real file.
                b.InsertRange(at, Encoding.UTF8.GetBytes(new string(' ', (1 << 20) + rng.Next(1 << 19))));
                break;
            case 13:
                b.InsertRange(0, [0xEF, 0xBB, 0xBF]);
                break;
            default:
                if (b.Count > 0) b[at] = (byte)Punctuation[rng.Next(Punctuation.Length)];
                break;
        }
    }

    private static void ReplaceNumber(List<byte> b, Random rng)
    {
        // Probes up to 20 random positions for a digit; if none is hit, the file stays as it is.
        // The run is extended only forwards, so a hit on the 3 of 12345 replaces 345 and keeps 12:
        // with "007" the result is 12007.
        int start = -1;
        for (int tries = 0; tries < 20 && start < 0; tries++)
        {
            int i = rng.Next(System.Math.Max(1, b.Count));
            if (i < b.Count && b[i] is >= (byte)'0' and <= (byte)'9') start = i;
        }
        if (start < 0) return;
        int end = start;
        while (end < b.Count && b[end] is >= (byte)'0' and <= (byte)'9') end++;
        string[] numbers = ["0", "-5", "2147483647", "2147483648", "99999999999999999999", "1.5", "1e3", "007", "-2147483648"];
        b.RemoveRange(start, end - start);
        b.InsertRange(start, Encoding.UTF8.GetBytes(numbers[rng.Next(numbers.Length)]));
    }
}
