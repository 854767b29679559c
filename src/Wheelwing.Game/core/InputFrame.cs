/*
 * Holds one frame of input and stores a run of frames compactly, each as its difference from the
 * one before. Capture fills the frame from the device and the virtual controls, WriteChanges
 * writes the groups that differ from a given earlier frame, and ReadChanges applies such a record
 * to an object that still holds that earlier frame. Frames must therefore be read in the order
 * they were written, from the same starting state. Writer and reader share an unmarked layout, so
 * their groups must keep the same order and sizes. The arrays are allocated once and refilled.
 */
using System.Numerics;
using Wheelwing.Engine.Input;
using Wheelwing.Packages.TouchInput;

namespace Wheelwing.Game.Core;

/// <summary>
/// Everything the game read of its input in one frame: the frame's length, the device (keys, buttons, pointer,
/// gamepad, touches, tilt) and the virtual axes and touches once keys, sticks, assists and pilots have written them.
/// </summary>
public sealed class InputFrame
{
    /// <summary>
    /// The sizes come from the enums' Count members and also set how many bytes a group takes in
    /// the stream, where no length is written. Adding a key or an axis can thus make earlier
    /// recordings unreadable.
    /// </summary>
    public const int Keys = (int)Key.Count;
    public const int Pads = (int)GamepadButton.Count;
    public const int PadAxes = (int)GamepadAxis.Count;
    public const int Axes = (int)VirtualAxis.Count;
    /// <summary>
    /// Capture cuts both touch lists to this length and ReadTouches rejects more, so the two have
    /// to agree. It also keeps the count within the single byte that WriteTouches gives it.
    /// </summary>
    public const int MaxTouches = 16;

    /// <summary>
    /// Length of the frame in seconds; ReadChanges accepts 0 to 1 inclusive.
    /// </summary>
    public float Dt;
    /// <summary>
    /// Down is a state that can last for many frames, while Pressed and Released are events of a
    /// single frame. Hold and ReadChanges treat the two kinds differently.
    /// </summary>
    public readonly bool[] KeyDown = new bool[Keys];
    public readonly bool[] KeyPressed = new bool[Keys];
    public readonly bool[] KeyReleased = new bool[Keys];
    public readonly bool[] MouseDown = new bool[3];
    public readonly bool[] MousePressed = new bool[3];
    public readonly bool[] MouseReleased = new bool[3];
    public Vector2 MousePosition;
    public Vector2 MouseDelta;
    public float MouseWheel;
    /// <summary>
    /// Refers to gamepad 0. When it is false, Capture leaves the pad's axes at 0 and its buttons
    /// up.
    /// </summary>
    public bool PadAvailable;
    public readonly float[] PadAxis = new float[PadAxes];
    public readonly bool[] PadDown = new bool[Pads];
    public readonly bool[] PadPressed = new bool[Pads];
    public readonly List<Touch> DeviceTouches = new(MaxTouches);
    /// <summary>
    /// Neither Hold nor Clear resets the tilt, the pointer position or PadAvailable; they keep
    /// their last values.
    /// </summary>
    public Vector3 Acceleration = new(0f, 0f, -1f);
    public readonly float[] Axis = new float[Axes];
    public readonly List<Touch> VirtualTouches = new(MaxTouches);

    /// <summary>Reads the device as it stands this frame, and the virtual axes as the game read them.</summary>
    public void Capture(IInputDevice d, float dt)
    {
        Dt = dt;
        for (int i = 0; i < Keys; i++)
        {
            var k = (Key)i;
            KeyDown[i] = d.IsDown(k);
            KeyPressed[i] = d.WasPressed(k);
            KeyReleased[i] = d.WasReleased(k);
        }
        for (int i = 0; i < 3; i++)
        {
            var b = (MouseButton)i;
            MouseDown[i] = d.IsDown(b);
            MousePressed[i] = d.WasPressed(b);
            MouseReleased[i] = d.WasReleased(b);
        }
        MousePosition = d.MousePosition;
        MouseDelta = d.MouseDelta;
        MouseWheel = d.MouseWheel;
        PadAvailable = d.IsGamepadAvailable(0);
        // Without a gamepad the device is not asked, and zeros replace what the previous frame
        // left in the array.
        for (int i = 0; i < PadAxes; i++) PadAxis[i] = PadAvailable ? d.GetAxis(0, (GamepadAxis)i) : 0f;
        for (int i = 0; i < Pads; i++)
        {
            PadDown[i] = PadAvailable && d.IsDown(0, (GamepadButton)i);
            PadPressed[i] = PadAvailable && d.WasPressed(0, (GamepadButton)i);
        }
        DeviceTouches.Clear();
        int n = Math.Min(d.TouchCount, MaxTouches);
        for (int i = 0; i < n; i++) DeviceTouches.Add(d.GetTouch(i));
        Acceleration = d.Acceleration;
        // The virtual axes and touches are taken as they stand now, so Capture has to run after
        // whatever writes them in this frame.
        TouchInput.Capture(Axis, VirtualTouches);
        // Surplus touches are dropped from the end of the list. A 17th would otherwise be written
        // and then make ReadTouches throw.
        if (VirtualTouches.Count > MaxTouches) VirtualTouches.RemoveRange(MaxTouches, VirtualTouches.Count - MaxTouches);
    }

    /// <summary>A frame that holds what this one holds but presses, releases and moves nothing (a paused replay).</summary>
    public void Hold()
    {
        // A length of 0 lets no time pass. Keys, buttons, axes and touches that are held stay as
        // they are, so nothing appears to be let go during the pause.
        Dt = 0f;
        Array.Clear(KeyPressed);
        Array.Clear(KeyReleased);
        Array.Clear(MousePressed);
        Array.Clear(MouseReleased);
        Array.Clear(PadPressed);
        MouseDelta = Vector2.Zero;
        MouseWheel = 0f;
    }

    /// <summary>Nothing held at all (after the end of a replay).</summary>
    public void Clear()
    {
        // Hold removes the events and movement first; the lines below then release what it leaves
        // held.
        Hold();
        Array.Clear(KeyDown);
        Array.Clear(MouseDown);
        Array.Clear(PadDown);
        Array.Clear(PadAxis);
        Array.Clear(Axis);
        DeviceTouches.Clear();
        VirtualTouches.Clear();
    }

    public void CopyFrom(InputFrame o)
    {
        // Copies contents into this frame's own arrays and lists, so the two frames can be
        // refilled independently. The source must be a different frame, because the touch lists
        // are emptied before they are read.
        Dt = o.Dt;
        Array.Copy(o.KeyDown, KeyDown, Keys);
        Array.Copy(o.KeyPressed, KeyPressed, Keys);
        Array.Copy(o.KeyReleased, KeyReleased, Keys);
        Array.Copy(o.MouseDown, MouseDown, 3);
        Array.Copy(o.MousePressed, MousePressed, 3);
        Array.Copy(o.MouseReleased, MouseReleased, 3);
        MousePosition = o.MousePosition;
        MouseDelta = o.MouseDelta;
        MouseWheel = o.MouseWheel;
        PadAvailable = o.PadAvailable;
        Array.Copy(o.PadAxis, PadAxis, PadAxes);
        Array.Copy(o.PadDown, PadDown, Pads);
        Array.Copy(o.PadPressed, PadPressed, Pads);
        DeviceTouches.Clear();
        DeviceTouches.AddRange(o.DeviceTouches);
        Acceleration = o.Acceleration;
        Array.Copy(o.Axis, Axis, Axes);
        VirtualTouches.Clear();
        VirtualTouches.AddRange(o.VirtualTouches);
    }

    // ---- the compact form: each frame writes only the groups that changed since the frame before ----

    [Flags]
    private enum Changed : ushort
    {
        /// <summary>
        /// One bit for each group that is stored together. The values are written to the stream, so
        /// they are part of its format and must not be renumbered.
        /// </summary>
        None = 0,
        Dt = 1,
        Keys = 2,
        MouseButtons = 4,
        MousePosition = 8,
        MouseMotion = 16,
        PadAxes = 32,
        PadButtons = 64,
        DeviceTouches = 128,
        Acceleration = 256,
        Axes = 512,
        VirtualTouches = 1024,
        /// <summary>
        /// The sum of the bits above, 1 + 2 + 4 up to 1024. A new group has to be added here as
        /// well, or ReadChanges refuses frames that contain it.
        /// </summary>
        All = 2047,
    }

    /// <summary>Writes this frame as the changes from <paramref name="before"/>.</summary>
    public void WriteChanges(BinaryWriter w, InputFrame before)
    {
        var c = Changed.None;
        // Comparing bits and not values makes the test exact: 0 and -0 differ, and a NaN equals
        // the same NaN.
        if (BitConverter.SingleToInt32Bits(Dt) != BitConverter.SingleToInt32Bits(before.Dt)) c |= Changed.Dt;
        // Events count even when KeyDown is unchanged, as for a key released and pressed again
        // within one frame. Events in the earlier frame count too: after a press in frame 1, frame
        // 2 writes the group again with the press gone, though the key is still down.
        if (!Same(KeyDown, before.KeyDown) || Any(KeyPressed) || Any(KeyReleased) || Any(before.KeyPressed) || Any(before.KeyReleased)) c |= Changed.Keys;
        if (!Same(MouseDown, before.MouseDown) || Any(MousePressed) || Any(MouseReleased) || Any(before.MousePressed) || Any(before.MouseReleased)) c |= Changed.MouseButtons;
        if (MousePosition != before.MousePosition) c |= Changed.MousePosition;
        if (MouseDelta != before.MouseDelta || BitConverter.SingleToInt32Bits(MouseWheel) != BitConverter.SingleToInt32Bits(before.MouseWheel)) c |= Changed.MouseMotion;
        if (PadAvailable != before.PadAvailable || !Same(PadAxis, before.PadAxis)) c |= Changed.PadAxes;
        if (!Same(PadDown, before.PadDown) || Any(PadPressed) || Any(before.PadPressed)) c |= Changed.PadButtons;
        if (!Same(DeviceTouches, before.DeviceTouches)) c |= Changed.DeviceTouches;
        if (Acceleration != before.Acceleration) c |= Changed.Acceleration;
        if (!Same(Axis, before.Axis)) c |= Changed.Axes;
        if (!Same(VirtualTouches, before.VirtualTouches)) c |= Changed.VirtualTouches;
        // The mask goes first and tells the reader which groups follow. A frame without changes
        // takes just these two bytes.
        w.Write((ushort)c);
        if ((c & Changed.Dt) != 0) w.Write(Dt);
        if ((c & Changed.Keys) != 0)
        {
            WriteBits(w, KeyDown);
            WriteBits(w, KeyPressed);
            WriteBits(w, KeyReleased);
        }
        if ((c & Changed.MouseButtons) != 0)
        {
            WriteBits(w, MouseDown);
            WriteBits(w, MousePressed);
            WriteBits(w, MouseReleased);
        }
        if ((c & Changed.MousePosition) != 0)
        {
            w.Write(MousePosition.X);
            w.Write(MousePosition.Y);
        }
        if ((c & Changed.MouseMotion) != 0)
        {
            w.Write(MouseDelta.X);
            w.Write(MouseDelta.Y);
            w.Write(MouseWheel);
        }
        if ((c & Changed.PadAxes) != 0)
        {
            // The availability flag travels with the axes, so plugging in or removing a pad writes
            // the whole group: one byte and four for each axis.
            w.Write(PadAvailable);
            foreach (float f in PadAxis) w.Write(f);
        }
        if ((c & Changed.PadButtons) != 0)
        {
            WriteBits(w, PadDown);
            WriteBits(w, PadPressed);
        }
        if ((c & Changed.DeviceTouches) != 0) WriteTouches(w, DeviceTouches);
        if ((c & Changed.Acceleration) != 0)
        {
            w.Write(Acceleration.X);
            w.Write(Acceleration.Y);
            w.Write(Acceleration.Z);
        }
        if ((c & Changed.Axes) != 0)
        {
            foreach (float f in Axis) w.Write(f);
        }
        if ((c & Changed.VirtualTouches) != 0) WriteTouches(w, VirtualTouches);
    }

    /// <summary>Reads the next frame's changes on top of this one (the frame before); throws <see cref="InvalidDataException"/> on nonsense.</summary>
    public void ReadChanges(BinaryReader r)
    {
        // Groups are applied as they are read, so an exception leaves this frame partly updated
        // and it should not be used as the base for another. A stream that ends early raises
        // EndOfStreamException from the reader.
        var c = (Changed)r.ReadUInt16();
        // An unknown group has an unknown length, so everything after it would be read from the
        // wrong place.
        if ((c & ~Changed.All) != 0) throw new InvalidDataException("a frame holds an unknown kind of input");
        // Presses last one frame: a frame that does not write them has none.
        if ((c & Changed.Keys) == 0)
        {
            Array.Clear(KeyPressed);
            Array.Clear(KeyReleased);
        }
        if ((c & Changed.MouseButtons) == 0)
        {
            Array.Clear(MousePressed);
            Array.Clear(MouseReleased);
        }
        if ((c & Changed.PadButtons) == 0) Array.Clear(PadPressed);
        if ((c & Changed.Dt) != 0) Dt = Finite(r.ReadSingle());
        if ((c & Changed.Keys) != 0)
        {
            ReadBits(r, KeyDown);
            ReadBits(r, KeyPressed);
            ReadBits(r, KeyReleased);
        }
        if ((c & Changed.MouseButtons) != 0)
        {
            ReadBits(r, MouseDown);
            ReadBits(r, MousePressed);
            ReadBits(r, MouseReleased);
        }
        // C# evaluates arguments from left to right, so X is read before Y, as they were written.
        if ((c & Changed.MousePosition) != 0) MousePosition = new Vector2(Finite(r.ReadSingle()), Finite(r.ReadSingle()));
        if ((c & Changed.MouseMotion) != 0)
        {
            MouseDelta = new Vector2(Finite(r.ReadSingle()), Finite(r.ReadSingle()));
            MouseWheel = Finite(r.ReadSingle());
        }
        if ((c & Changed.PadAxes) != 0)
        {
            PadAvailable = r.ReadBoolean();
            for (int i = 0; i < PadAxis.Length; i++) PadAxis[i] = Finite(r.ReadSingle());
        }
        if ((c & Changed.PadButtons) != 0)
        {
            ReadBits(r, PadDown);
            ReadBits(r, PadPressed);
        }
        if ((c & Changed.DeviceTouches) != 0) ReadTouches(r, DeviceTouches);
        if ((c & Changed.Acceleration) != 0) Acceleration = new Vector3(Finite(r.ReadSingle()), Finite(r.ReadSingle()), Finite(r.ReadSingle()));
        if ((c & Changed.Axes) != 0)
        {
            // Finite comes first because Clamp would let a NaN through. A stored 1.5 becomes 1, so
            // an axis outside the range does not come back as it was written.
            for (int i = 0; i < Axis.Length; i++) Axis[i] = Math.Clamp(Finite(r.ReadSingle()), -1f, 1f);
        }
        if ((c & Changed.VirtualTouches) != 0) ReadTouches(r, VirtualTouches);
        // Checked whether or not this frame carried a new length. Zero is allowed, since Hold
        // produces it.
        if (Dt < 0f || Dt > 1f) throw new InvalidDataException("a frame is longer than a second or shorter than none");
    }

    /// <summary>
    /// Lets a number through unchanged or throws, so it can wrap each read in place.
    /// </summary>
    private static float Finite(float f) => float.IsFinite(f) ? f : throw new InvalidDataException("a number in a frame is not finite");

    private static bool Any(bool[] a)
    {
        foreach (bool b in a)
            if (b) return true;
        return false;
    }

    private static bool Same(bool[] a, bool[] b) => a.AsSpan().SequenceEqual(b);

    /// <summary>
    /// Compares bit patterns, as for Dt. The loop runs over a's length, so b must be at least as
    /// long; the arrays passed here have equal fixed sizes.
    /// </summary>
    private static bool Same(float[] a, float[] b)
    {
        for (int i = 0; i < a.Length; i++)
            if (BitConverter.SingleToInt32Bits(a[i]) != BitConverter.SingleToInt32Bits(b[i])) return false;
        return true;
    }

    /// <summary>
    /// Order counts: the same touches in another order are a change.
    /// </summary>
    private static bool Same(List<Touch> a, List<Touch> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (a[i] != b[i]) return false;
        return true;
    }

    /// <summary>
    /// Packs eight flags into a byte, lowest bit first, and rounds up: ten flags take two bytes.
    /// With flags 0 and 3 set the first byte is 1 + 8 = 9. No length is written.
    /// </summary>
    private static void WriteBits(BinaryWriter w, bool[] bits)
    {
        for (int i = 0; i < bits.Length; i += 8)
        {
            int v = 0;
            for (int j = 0; j < 8 && i + j < bits.Length; j++)
                if (bits[i + j]) v |= 1 << j;
            w.Write((byte)v);
        }
    }

    /// <summary>
    /// The reverse of WriteBits. The array's length decides how many bytes are taken, and spare
    /// bits in the last byte are ignored.
    /// </summary>
    private static void ReadBits(BinaryReader r, bool[] bits)
    {
        for (int i = 0; i < bits.Length; i += 8)
        {
            int v = r.ReadByte();
            for (int j = 0; j < 8 && i + j < bits.Length; j++) bits[i + j] = (v & (1 << j)) != 0;
        }
    }

    /// <summary>
    /// A count byte, then 21 bytes a touch: four for the finger, sixteen for the position and
    /// movement, one for the phase.
    /// </summary>
    private static void WriteTouches(BinaryWriter w, List<Touch> touches)
    {
        w.Write((byte)touches.Count);
        foreach (var t in touches)
        {
            w.Write(t.FingerId);
            w.Write(t.Position.X);
            w.Write(t.Position.Y);
            w.Write(t.DeltaPosition.X);
            w.Write(t.DeltaPosition.Y);
            w.Write((byte)t.Phase);
        }
    }

    private static void ReadTouches(BinaryReader r, List<Touch> into)
    {
        int n = r.ReadByte();
        // Checked before the list is cleared, so a bad count leaves the earlier touches in place.
        if (n > MaxTouches) throw new InvalidDataException("a frame holds more touches than a screen takes");
        into.Clear();
        for (int i = 0; i < n; i++)
        {
            int id = r.ReadInt32();
            var p = new Vector2(Finite(r.ReadSingle()), Finite(r.ReadSingle()));
            var d = new Vector2(Finite(r.ReadSingle()), Finite(r.ReadSingle()));
            int phase = r.ReadByte();
            // A byte cannot be negative, so the upper bound is enough. It relies on Ended being
            // the highest phase that is stored.
            if (phase > (int)TouchPhase.Ended) throw new InvalidDataException("a touch has an unknown phase");
            into.Add(new Touch(id, p, d, (TouchPhase)phase));
        }
    }
}
