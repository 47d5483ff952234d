/*
 * Decides where the hero stands on entering a location and moves it there. SetPositionPlayer
 * starts from the hero's present position and lets the first matching case replace it, in the
 * order coach, revival, restart, open location, dungeon. The coach and restart flags are static
 * and are cleared by the branch that uses them. PlaceHero then does the move and reports the
 * position to WorldLinks, while Restart prepares the restart case for a later call.
 */
using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Physics;
using Duskvale.Game.Hero;

namespace Duskvale.Game.World;

// Where the hero arrives in a location.
public sealed partial class UILoadLocations
{
    /// <summary>Puts the hero where it arrives: by coach, revived, after a restart, by position or at a border marker.</summary>
    public void SetPositionPlayer(CreateLocations c, bool Respawn)
    {
        ArgumentNullException.ThrowIfNull(c);
        player ??= GameObject.FindWithTag(HeroTag);
        // The fallback: a branch that finds no point leaves the hero here.
        var position = HeroPosition();
        if (FastTravel.Teleport)
        {
            position = c.NpcFastTravel;
            FastTravel.Teleport = false;
        }
        else if (Respawn)
        {
            if (c.Respawn.HasValue)
            {
                position = c.Respawn.Value;
            }
            else
            {
                Log.Error($"{c.NameLocations} has no revival point; the hero revives where it stands");
            }

            // Health and the death flag are reset even when the location has no revival point.
            StatsHero.Health = StatsHero.MaxHealth;
            StatsHero.UpdateHelath(0, string.Empty, false);
            StatsHero.IDeath = false;
        }
        else if (StatsHero.Restart)
        {
            position = c.PosRestart;
            StatsHero.Restart = false;
        }
        else if (!c.Dungeon)
        {
            // Same location as the one recorded for the hero, so the stored position is used
            // instead of a border marker.
            if (c.NameLocations == StatsHero.Locations)
            {
                position = StatsHero.PlayerPosition;
            }
            else
            {
                // Looks for active markers naming the location in StatsHero.Locations. The loop
                // does not stop at a match, so a later one works on the position left by an
                // earlier one.
                foreach (var marker in c.LocationsСompound)
                {
                    if (marker == null || !marker.GameObject.ActiveInHierarchy || marker.NameLocations != StatsHero.Locations)
                    {
                        continue;
                    }

                    var at = marker.Transform.Position;
                    // "x" or "y" takes just that coordinate from the marker: a hero at (5, 2) and
                    // a marker at (9, 7) with "x" give (9, 2).
                    position = marker.LoadPos switch
                    {
                        "x" => new Vector3(at.X, position.Y, position.Z),
                        "y" => new Vector3(position.X, at.Y, position.Z),
                        _ => new Vector3(at.X, at.Y, position.Z),
                    };
                }
            }
        }
        else if (c.LocationsСompound.Count > 0 && c.LocationsСompound[0] is { } first)
        {
            // A dungeon uses its first marker, whichever location that marker names.
            position = first.Transform.Position;
        }
        else
        {
            Log.Error($"Dungeon {c.NameLocations} has no border marker to arrive at");
        }

        PlaceHero(new Vector3(position.X, position.Y, 0f));
    }

    /// <summary>Places the hero and makes its position its walk target.</summary>
    public void PlaceHero(Vector3 position)
    {
        if (player is { IsDestroyed: false } hero)
        {
            // With a rigid body the move goes through the body, and the transform is not written
            // here.
            if (hero.GetComponent<Rigidbody2D>() is { } body)
            {
                body.Position = new Vector2(position.X, position.Y);
            }
            else
            {
                hero.Transform.Position = position;
            }
        }

        // Called even when there is no live hero to move.
        WorldLinks.HeroPlaced(position);
    }

    /// <summary>After an event restart: the next placement uses the restart point.</summary>
    public void Restart(Vector3 pos)
    {
        StatsHero.Restart = true;
        if (createLocations != null)
        {
            createLocations.PosRestart = pos;
        }
    }

    private Vector3 HeroPosition() => player is { IsDestroyed: false } hero ? hero.Transform.Position : Vector3.Zero;
}
