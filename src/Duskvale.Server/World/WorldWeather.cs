using System.Runtime.CompilerServices;
using Duskvale.Server.Game;
using Duskvale.Server.Net;

namespace Duskvale.Server.World;

/// <summary>
/// The world's clock and weather on one server: the calendar's hour, moved by the start-hour setting and the
/// administrator's "SetHour", announced to everybody in a location at each new hour; and the rain, which falls
/// in every location open to the sky (neither a dungeon nor kept from the clock) by <see cref="RainSchedule"/> or
/// as the administrator ordered until the spell ends. Game loop only.
/// </summary>
public sealed class WorldWeather
{
    public const string RainEvent = "Rain";
    public const string StartRain = "StartRain";
    public const string EndRain = "EndRain";

    private static readonly ConditionalWeakTable<GameContext, WorldWeather> ByServer = [];

    private TimeSpan _shift;
    private bool _shiftSet;
    private int _generation;
    private bool _running;

    // The administrator's order and the spell it holds for.
    private bool? _ordered;
    private long _orderedSpell;

    private WorldWeather()
    {
    }

    /// <summary>Whether rain falls now in the locations open to the sky.</summary>
    public bool Raining { get; private set; }

    public static WorldWeather For(GameContext game) => ByServer.GetValue(game, _ => new WorldWeather());

    /// <summary>The moment of the world calendar that stands for now.</summary>
    public DateTimeOffset Now(GameContext game)
    {
        var now = game.Time.GetUtcNow();
        if (!_shiftSet)
        {
            _shiftSet = true;
            if (game.Options.World.StartHour is { } hour)
            {
                _shift = ShiftTo(now, hour);
            }
        }

        return now + _shift;
    }

    /// <summary>The world date now.</summary>
    public WorldDate Date(GameContext game) => WorldClock.At(Now(game));

    /// <summary>Starts the hourly announcements, once; the weather is worked out from now on.</summary>
    public void Start(GameContext game)
    {
        if (_running)
        {
            return;
        }

        _running = true;
        Raining = ScheduledRain(game);
        ScheduleTick(game);
    }

    /// <summary>Moves the clock forward to the start of world hour <paramref name="hour"/>, told to everybody at once.</summary>
    public void SetHour(GameContext game, int hour)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(hour);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(hour, WorldClock.HoursPerDay);
        var now = game.Time.GetUtcNow();
        Now(game);
        _shift = ShiftTo(now + _shift, hour) + _shift;
        if (_running)
        {
            // The old tick would fire at the old boundary.
            _generation++;
            Announce(game);
            ScheduleTick(game);
        }
    }

    /// <summary>Starts or stops the rain now; it holds until the current spell of weather ends.</summary>
    public void Order(GameContext game, bool rain)
    {
        _ordered = rain;
        _orderedSpell = CurrentSpell(game);
        if (_running)
        {
            FollowWeather(game);
        }
    }

    /// <summary>A hero came into a location: rain there is told at once (a dry sky needs no word).</summary>
    public void Entered(GameContext game, Session session, LocationScene location)
    {
        Start(game);
        if (Raining && IsOpenSky(location))
        {
            game.Send(session, RainEvent, 0, StartRain);
        }
    }

    /// <summary>Rain falls where the sky is open: not in a dungeon, outside the world or a place kept from the clock.</summary>
    public static bool IsOpenSky(LocationScene location) =>
        !location.Dungeon && !location.NotInTheWorld && location.LoadNight;

    // Real time from now to the start of the next world hour numbered hour-of-day: never to an earlier hour, so dates only grow.
    private static TimeSpan ShiftTo(DateTimeOffset worldNow, int hour)
    {
        var index = WorldClock.HoursSinceEpoch(worldNow);
        var ahead = ((hour - (int)(index % WorldClock.HoursPerDay)) + WorldClock.HoursPerDay) % WorldClock.HoursPerDay;
        return WorldClock.HourStart(index + ahead) - worldNow;
    }

    private long CurrentSpell(GameContext game) => RainSchedule.SpellOf(WorldClock.HoursSinceEpoch(Now(game)));

    private bool ScheduledRain(GameContext game)
    {
        var spell = CurrentSpell(game);
        if (_ordered is { } ordered && spell == _orderedSpell)
        {
            return ordered;
        }

        _ordered = null;
        return RainSchedule.IsRaining(spell, game.Options.World.RainChance);
    }

    private void ScheduleTick(GameContext game)
    {
        var generation = _generation;

        // A little past the boundary, so the hour read then is the new one.
        var delay = WorldClock.UntilNextHour(Now(game)) + TimeSpan.FromMilliseconds(50);
        game.Schedule(delay, g =>
        {
            if (generation != _generation)
            {
                return;
            }

            Announce(g);
            ScheduleTick(g);
        });
    }

    private void Announce(GameContext game)
    {
        var targets = Present(game, _ => true);
        if (targets.Count > 0)
        {
            game.Send(targets, "UpdateWorldTime", 0, Date(game).ToWire());
        }

        FollowWeather(game);
    }

    private void FollowWeather(GameContext game)
    {
        var rain = ScheduledRain(game);
        if (rain == Raining)
        {
            return;
        }

        Raining = rain;
        var catalog = LocationCatalog.For(game.Options.ContentRoot, game.Log);
        var targets = Present(game, s => catalog.Find(WorldPresence.LocationOf(s)) is { } l && IsOpenSky(l));
        game.Log.Info(rain ? "Rain begins" : "Rain ends");
        if (targets.Count > 0)
        {
            game.Send(targets, RainEvent, 0, rain ? StartRain : EndRain);
        }
    }

    private static List<Session> Present(GameContext game, Func<Session, bool> where) =>
        [.. WorldPresence.For(game).AllPresent().Where(s => !s.IsClosed && where(s))];
}
