namespace Wheelwing.Engine.Platform;

/// <summary>Values from outside (a file's text, a key's name, a parser's message) as the log shows them.</summary>
public static class LogText
{
    /// <summary>The most of one value a log line shows.</summary>
    public const int MaxValue = 200;

    /// <summary>The longest line the log writes.</summary>
    public const int MaxLine = 1000;

    /// <summary>The value cut to <see cref="MaxValue"/> characters, an ellipsis marking the cut.</summary>
    public static string Cut(string? value)
    {
        if (value is null || value.Length <= MaxValue) return value ?? "";
        int n = MaxValue - 1;
        // A pair of surrogates is never split in two.
        if (char.IsHighSurrogate(value[n - 1])) n--;
        return string.Concat(value.AsSpan(0, n), "…");
    }

    /// <summary>The message with each line longer than <see cref="MaxLine"/> cut, an ellipsis marking the cut.</summary>
    public static string CutLines(string message)
    {
        var sb = new System.Text.StringBuilder(message.Length);
        var lines = message.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            if (i > 0) sb.Append('\n');
            string line = lines[i];
            if (line.Length <= MaxLine) sb.Append(line);
            else sb.Append(line.AsSpan(0, char.IsHighSurrogate(line[MaxLine - 2]) ? MaxLine - 2 : MaxLine - 1)).Append('…');
        }
        return sb.ToString();
    }
}
