using Wheelwing.Engine.Audio;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Physics;

namespace KorvaneKit;

/// <summary>Collisions with scenery damage the aircraft; contact with an airport surface tells the flight model it is landing.</summary>
public sealed class FlightOnHit : Behaviour, ICollisionBegan, ICollisionContinues
{
    public new List<string> Tag = ["Scene"];
    public string AirportTag = "Airport";
    public int Damage = 100;
    public List<AudioClip> SoundOnHit = [];

    private readonly Random _random = new(9);

    public void OnCollisionBegan(Contact contact)
    {
        string t = contact.OtherTag;
        bool hit = false;
        for (int i = 0; i < Tag.Count; i++) hit = (hit || t == Tag[i]) && t != AirportTag;
        if (!hit) return;
        if (SoundOnHit.Count > 0) AudioSource.PlayClipAtPoint(SoundOnHit[_random.Next(SoundOnHit.Count)], Transform.Position);
        // A boxed amount from the shared table: no allocation per scrape.
        Owner.Notify("ApplyDamage", Wheelwing.Packages.Weapons.Boxed.Int(Damage));
    }

    // The aircraft is the nearest object up the hierarchy with a flight model: the flying bike sits under the
    // player's rig beside the riding bikes, so the hierarchy's root is the rig, which has no flight model to land.
    public void OnCollisionContinues(Contact contact)
    {
        if (contact.OtherTag != AirportTag) return;
        var aircraft = Owner.GetInParents<FlightSystem>();
        if (aircraft is not null) aircraft.Owner.Notify("Landing", requireReceiver: false);
        else Owner.NotifyRoot("Landing");
    }
}
