using System.Globalization;
using Duskvale.Engine;
using Duskvale.Engine.Rendering;
using Duskvale.Game.Content;
using Duskvale.Game.Social;

namespace Duskvale.Game.World;

/// <summary>
/// A dungeon floor: the way on opens once enough of its monsters have fallen. From the counted kill on, every
/// further kill applies the door states (and the notice) again; a cut scene set here plays once instead.
/// </summary>
public sealed class PathRestriction : Component
{
    public int CountMob;
    public int KillMob;
    public List<GameObject?> Doors = [];
    public List<bool> States = [];
    public GameObject? CutScene;

    /// <summary>Shows kills so far against the count, when set.</summary>
    public WorldLabel? Counter;

    private bool _cutScenePlayed;

    /// <summary>The way is open.</summary>
    public bool IsOpen => KillMob >= CountMob;

    public override void Start() => ShowCount();

    /// <summary>One monster of the floor died.</summary>
    public void Kill()
    {
        KillMob++;
        ShowCount();
        if (KillMob < CountMob)
        {
            return;
        }

        if (CutScene != null)
        {
            if (!_cutScenePlayed)
            {
                _cutScenePlayed = true;
                CutScene.SendMessage("Play");
            }

            return;
        }

        for (var i = 0; i < Doors.Count && i < States.Count; i++)
        {
            Doors[i]?.SetActive(States[i]);
        }

        MessageNotification.Post(Extension._Language.InfoForDungeon[1], "#FFFFFF");
    }

    private void ShowCount()
    {
        if (Counter != null)
        {
            Counter.Text = Math.Min(KillMob, CountMob).ToString(CultureInfo.InvariantCulture) + "/" + CountMob.ToString(CultureInfo.InvariantCulture);
        }
    }
}
