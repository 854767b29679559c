namespace Wheelwing.Packages.Weapons;

/// <summary>The weapons package's weapon controller as the flight model knows it: found on the aircraft, used by pilots.</summary>
public interface IWeaponController
{
    /// <summary>How many weapons the aircraft carries.</summary>
    int WeaponCount { get; }

    /// <summary>Makes weapon <paramref name="index"/> current and fires it under its own rules; an invalid index does nothing.</summary>
    bool LaunchWeapon(int index);
}

/// <summary>An object that belongs to the weapons package's shared pool: removal hands it back instead of destroying it.</summary>
public interface IPooledObject
{
    /// <summary>Resets and deactivates the object and returns it to its pool.</summary>
    void ReturnToPool();
}
