using Warline.Platform.Core;
using Warline.Platform.Physics;

namespace Warline.Game.Units;

/// <summary>
/// The unit that holds each weapon, as a walk up from the weapon finds it, kept while nothing on the way up has
/// changed: a big battle delivers a weapon hit to a unit's health for every swing that meets someone, and the walk
/// looks at every component of every object on the way (the trigger delivery of the battle bench). One per engine.
/// </summary>
internal sealed class WeaponHolders
{
    readonly Dictionary<Collider, Holder> byWeapon = new(256);

    readonly struct Holder
    {
        public readonly CharacterController? unit;
        public readonly long lineage;

        public Holder(CharacterController? unit, long lineage)
        {
            this.unit = unit;
            this.lineage = lineage;
        }
    }

    public static WeaponHolders Of(Engine engine) => engine.Services.GetOrAdd<WeaponHolders>();

    /// <summary>The unit holding the weapon (its nearest controller above or beside it), or null.</summary>
    public CharacterController? HolderOf(Collider weapon)
    {
        long lineage = weapon.gameObject.LineageStamp;
        if (byWeapon.TryGetValue(weapon, out var kept) && kept.lineage == lineage && (kept.unit is null || !kept.unit.IsDestroyed))
            return kept.unit;
        var unit = weapon.GetComponentInParent<CharacterController>();
        if (byWeapon.Count >= forgetAt) ForgetDestroyed();
        byWeapon[weapon] = new Holder(unit, lineage);
        return unit;
    }

    int forgetAt = 1024;

    // Weapons of the fallen are dropped once the table has doubled since the last time, so it holds no more than
    // twice the weapons in use and keeps nothing alive for long.
    void ForgetDestroyed()
    {
        foreach (var weapon in byWeapon.Keys)
            if (weapon.IsDestroyed) byWeapon.Remove(weapon);
        forgetAt = Math.Max(1024, 2 * byWeapon.Count);
    }
}
