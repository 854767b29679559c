namespace Wheelwing.Engine.Objects;

// Per-frame hooks are opt-in: the runtime indexes a behaviour under each one it implements,
// so a frame walks only the components that have work.

/// <summary>Called once every frame.</summary>
public interface IFrame { void OnFrame(); }

/// <summary>Called once every physics step, before the physics world advances.</summary>
public interface IPhysicsStep { void OnPhysicsStep(); }

/// <summary>Called every frame after the frame callbacks, timed calls and routines.</summary>
public interface ILateFrame { void OnLateFrame(); }

/// <summary>Called in the GUI pass of every frame.</summary>
public interface IGuiPass { void OnGui(); }

/// <summary>A collider of this object (or of the body it belongs to) was entered by another.</summary>
public interface ITriggerEntered { void OnTriggerEntered(Physics.Collider other); }

/// <summary>A collider of this object (or of the body it belongs to) left another trigger.</summary>
public interface ITriggerExited { void OnTriggerExited(Physics.Collider other); }

/// <summary>This object's body started touching another collider.</summary>
public interface ICollisionBegan { void OnCollisionBegan(Physics.Contact contact); }

/// <summary>This object's body still touches another collider (every step while touching).</summary>
public interface ICollisionContinues { void OnCollisionContinues(Physics.Contact contact); }

/// <summary>This object's body stopped touching another collider.</summary>
public interface ICollisionEnded { void OnCollisionEnded(Physics.Contact contact); }

internal enum CallbackKind
{
    Frame,
    PhysicsStep,
    LateFrame,
    Gui,
    Count,
}
