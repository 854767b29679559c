using System.Numerics;
using Wheelwing.Engine.Input;
using Wheelwing.Packages.Input;

namespace Wheelwing.Game.Core;

/// <summary>Where the ghost is at one moment of a run: hidden, on the riding bike or on the flying bike.</summary>
public readonly record struct GhostPose(Vector3 Position, Quaternion Rotation, byte Kind)
{
    public const byte Hidden = 0;
    public const byte Riding = 1;
    public const byte Flying = 2;
}

/// <summary>
/// One run of a level as its inputs: what the run started from (level, bike, the settings that steer), every frame's
/// input and length, and what came of it (the outcome line, the time, the splits, the final state's hash), with the
/// poses a ghost is drawn from.
/// </summary>
public sealed class RunTape
{
    /// <summary>The version of the replay file this game writes; it reads this one and older ones.</summary>
    public const int FormatVersion = 1;

    public int Level = 1;
    public int Bike;
    public bool InvertPitch;
    public float PhysicsStep = 0.02f;

    /// <summary>The key bindings the run was flown with, by action name (a rebind afterwards must not change the replay).</summary>
    public List<(string Action, string Binding)> Bindings = [];

    public string Outcome = "";
    public bool Won;

    /// <summary>The run's time in milliseconds, from the level's start to its decision.</summary>
    public int TimeMs;

    /// <summary>The run's time at each objective done, in milliseconds.</summary>
    public int[] Splits = [];

    /// <summary>The hash of the scene's transforms at the decision (see <see cref="StateHash"/>).</summary>
    public string FinalHash = "";

    /// <summary>Physics steps between two ghost poses.</summary>
    public int PoseEvery = 5;

    public List<GhostPose> Poses = [];

    public int FrameCount;

    /// <summary>The frames, each as its changes from the one before (<see cref="InputFrame.WriteChanges"/>).</summary>
    public byte[] Frames = [];

    /// <summary>The bindings table as it is now, to keep with a run.</summary>
    public void TakeBindings()
    {
        Bindings.Clear();
        for (int i = 0; i < (int)InputAction.Count; i++)
            Bindings.Add((((InputAction)i).ToString(), Packages.Input.Bindings.Format(Packages.Input.Bindings.Get((InputAction)i))));
    }

    /// <summary>Puts the run's bindings into the table; returns the table as it was, to put back afterwards.</summary>
    public Binding[] ApplyBindings()
    {
        var before = new Binding[(int)InputAction.Count];
        for (int i = 0; i < before.Length; i++) before[i] = Packages.Input.Bindings.Get((InputAction)i);
        var defaults = Packages.Input.Bindings.Defaults();
        foreach (var (name, text) in Bindings)
        {
            if (!Enum.TryParse(name, out InputAction a) || a == InputAction.Count || Packages.Input.Bindings.Parse(text) is not { } b) continue;
            Packages.Input.Bindings.Set(a, b with { Trigger = defaults[(int)a].Trigger });
        }
        return before;
    }

    public static void RestoreBindings(Binding[] table)
    {
        for (int i = 0; i < table.Length; i++) Packages.Input.Bindings.Set((InputAction)i, table[i]);
    }

    /// <summary>The ghost's pose at a run time of <paramref name="steps"/> physics steps, between the two poses around it.</summary>
    public GhostPose PoseAt(float steps)
    {
        if (Poses.Count == 0) return default;
        float at = steps / PoseEvery;
        if (at <= 0f) return Poses[0];
        int i = (int)at;
        if (i >= Poses.Count - 1) return Poses[^1];
        var a = Poses[i];
        var b = Poses[i + 1];
        if (a.Kind != b.Kind) return a;
        float t = at - i;
        return new GhostPose(Vector3.Lerp(a.Position, b.Position, t), Quaternion.Slerp(a.Rotation, b.Rotation, t), a.Kind);
    }
}

#pragma warning disable CA1001 // their streams are over memory: nothing to release
/// <summary>Writes a run's frames one by one as they are played.</summary>
public sealed class TapeWriter
{
    private readonly MemoryStream _bytes = new(1 << 16);
    private readonly BinaryWriter _w;
    private InputFrame _before = new();
    private InputFrame _now = new();

    public TapeWriter()
    {
        _w = new BinaryWriter(_bytes);
        _before.Clear();
    }

    public int Count { get; private set; }

    /// <summary>Takes this frame's input from the device and the virtual axes.</summary>
    public void Add(IInputDevice device, float dt)
    {
        _now.Capture(device, dt);
        _now.WriteChanges(_w, _before);
        (_before, _now) = (_now, _before);
        Count++;
    }

    public byte[] ToArray()
    {
        _w.Flush();
        return _bytes.ToArray();
    }
}

/// <summary>Reads a run's frames back in order.</summary>
public sealed class TapeReader
{
    private readonly RunTape _tape;
    private BinaryReader _r;

    public TapeReader(RunTape tape)
    {
        _tape = tape;
        _r = new BinaryReader(new MemoryStream(tape.Frames, writable: false));
        Frame.Clear();
    }

    /// <summary>The frame read last.</summary>
    public InputFrame Frame { get; } = new();

    /// <summary>Frames read so far.</summary>
    public int Position { get; private set; }

    public bool AtEnd => Position >= _tape.FrameCount;

    /// <summary>Reads the next frame into <see cref="Frame"/>; false at the end.</summary>
    public bool Next()
    {
        if (AtEnd) return false;
        Frame.ReadChanges(_r);
        Position++;
        return true;
    }

    /// <summary>Back to before the first frame.</summary>
    public void Rewind()
    {
        _r = new BinaryReader(new MemoryStream(_tape.Frames, writable: false));
        Frame.Clear();
        Position = 0;
    }
}
#pragma warning restore CA1001
