namespace Wheelwing.FaultTools;

/// <summary>What a tool found, with the first few examples of each fault.</summary>
public sealed class Counts
{
    private readonly List<string> _examples = [];

    public int Accepted;
    public int Resets;
    public int Kept;
    public int Crashes;
    public int Hangs;
    public int Losses;
    public int WrongAccepted;

    public int Faults => Crashes + Hangs + Losses + WrongAccepted;

    public void Crash(string what) { Crashes++; Note("crash: " + what); }

    public void Hang(string what) { Hangs++; Note("hang: " + what); }

    public void Loss(string what) { Losses++; Note("loss: " + what); }

    public void WrongDigest(string what) { WrongAccepted++; Note("wrong digest accepted: " + what); }

    private void Note(string s)
    {
        lock (_examples)
        {
            if (_examples.Count < 20) _examples.Add(s);
        }
    }

    /// <summary>Prints the examples, one a line, before the summary line.</summary>
    public void Print()
    {
        foreach (var e in _examples) Console.WriteLine("  " + e);
    }
}
