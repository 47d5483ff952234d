using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.Animation;
using Duskvale.Engine.Rendering;

namespace Duskvale.Game.Quests;

/// <summary>An NPC's day: out from <see cref="TimeToGetUp"/> to <see cref="TimeGoHome"/>, at home (hidden) otherwise, walking its ways between.</summary>
public sealed class ControllNPcDay : Component
{
    /// <summary>Walking step per frame, in units.</summary>
    public const float StepPerFrame = 0.005f;

    /// <summary>The world's hour (0 to 23) as the server last told it; -1 before it told one.</summary>
    public static Func<int> WorldHour { get; set; } = World.WorldTime.CurrentHour;

    public GameObject? GeneralObjectNpc;

    public SpriteRenderer? sprite;

    public Animator? anim;

    /// <summary>0 how many waypoints may be followed; 1 how many were followed on this walk.</summary>
    public int[] NumICheckPos = new int[2];

    public int TimeGoHome = 21;

    /// <summary>The first point of the way home.</summary>
    public Transform? StartGoHome;

    /// <summary>Where the NPC waits, hidden, while at home.</summary>
    public Vector3 EndHome;

    public int TimeToGetUp = 7;

    /// <summary>The first point of the way out.</summary>
    public Transform? StartGoDefPos;

    /// <summary>The NPC's daytime place.</summary>
    public Vector3 DefPos;

    /// <summary>The point walked to.</summary>
    public Vector3 newVector;

    /// <summary>Out (true) or at home (false).</summary>
    public bool LoadType = true;

    private Transform? _point;
    private bool _active;
    private int _hour = -1;

    public bool Walking => _active;

    /// <summary>Whether the NPC is out at hour <paramref name="time"/>.</summary>
    public bool ReturnLoadType(int time) => TimeToGetUp <= time && time <= TimeGoHome;

    /// <summary>At location load: at home and hidden, or out where it stands (also while the hour is not known yet, -1).</summary>
    public void LoadLocations(int time)
    {
        _hour = time;
        _active = false;
        LoadType = time < 0 || ReturnLoadType(time);
        var npc = Npc;
        if (!LoadType)
        {
            npc.Transform.Position = EndHome;
            npc.SetActive(false);
        }
        else
        {
            npc.SetActive(true);
        }
    }

    /// <summary>0 go home, 1 come out.</summary>
    public void StartType(int type)
    {
        NumICheckPos[1] = 0;
        LoadType = type == 1;
        if (LoadType)
        {
            Npc.SetActive(true);
            WalkTo(StartGoDefPos, DefPos);
        }
        else
        {
            WalkTo(StartGoHome, EndHome);
        }

        _active = true;
    }

    /// <summary>
    /// The world clock told hour <paramref name="hour"/>: home at the hour of going home, out at the hour of getting up,
    /// and, when the clock jumped past one of them (an operator set it), wherever that hour finds the NPC.
    /// Loaded before any hour was known, it is simply put where the hour has it.
    /// </summary>
    public void FollowHour(int hour)
    {
        if (_hour < 0)
        {
            if (hour != TimeGoHome)
            {
                LoadLocations(hour);
                return;
            }
        }

        _hour = hour;
        if (LoadType && (hour == TimeGoHome || !ReturnLoadType(hour)))
        {
            StartType(0);
        }
        else if (!LoadType && hour != TimeGoHome && ReturnLoadType(hour))
        {
            StartType(1);
        }
    }

    public override void Update()
    {
        if (!_active)
        {
            return;
        }

        if (!NpcWalk.Step(Npc.Transform, sprite, anim, newVector, StepPerFrame))
        {
            return;
        }

        if (_point?.GetComponent<SetNewPosWalk>() is { NextPos: { } next } && NumICheckPos[1] < NumICheckPos[0])
        {
            NumICheckPos[1]++;
            _point = next;
            newVector = next.Position;
            return;
        }

        anim?.SetBool("walk", false);
        if (!LoadType)
        {
            Npc.SetActive(false);
        }

        _active = false;
    }

    private GameObject Npc => GeneralObjectNpc ?? GameObject;

    private void WalkTo(Transform? first, Vector3 fallback)
    {
        _point = first;
        newVector = first != null ? first.Position : fallback;
    }

    internal static void ResetStatics() => WorldHour = World.WorldTime.CurrentHour;
}
