/*
 * Turns the action button's current type into an effect. LoadType stores the type and its picture,
 * the trigger areas choose it as the hero walks, and OnClickAction switches on it when the button
 * is pressed. Attacks go to the battle component, examining and the Krygos request are handled
 * here, and the other known actions are passed to the ActionPressed handlers. Examining is split
 * in two: Q_Check_Click starts a timed action and blocks movement, then End_Check reports the
 * object, hides it and releases the hero. ObjectCheck carries the target between these steps.
 */
using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.Logging;
using Duskvale.Game.Content;
using Duskvale.Game.UI;

namespace Duskvale.Game.Hero;

// The action button: what it shows and what a press does.
public sealed partial class ControllerPlayer
{
    /// <summary>
    /// These strings are the button's state: BTN_Type holds one, OnClickAction compares against
    /// them, and ActionPressed handlers receive them unchanged.
    /// </summary>
    public const string ActionAttack = "атака";
    public const string ActionDialog = "диалог";
    public const string ActionFishing = "рыбалка";
    public const string ActionTravel = "перемещение";
    public const string ActionCheck = "проверка";
    public const string ActionLoot = "добыча";
    public const string ActionTrade = "торговля";
    public const string ActionKrygos = "Земли Кригоса";
    public const string ActionCook = "готовка";
    public const string ActionCraft = "ремесло";

    /// <summary>Examined objects must be nearer than this.</summary>
    public const float CheckRange = 1.5f;

    private static readonly string[] KrygosLevelTextPair =
        ["Для перемещения на Земли Кригоса, уровень персонажа должен быть 50й или выше", "To travel to the Lands of Krygos, your character must be level 50 or higher"];

    public static string KrygosLevelText => Extension.InLanguage(KrygosLevelTextPair);

    /// <summary>An examined object's name when its timed action completes; the quest log counts it.</summary>
    public static event Action<string>? ObjectChecked;

    /// <summary>Sets the action button; an empty type or "атака" is the attack with picture 0.</summary>
    public void LoadType(string type, int num)
    {
        if (string.IsNullOrEmpty(type) || type == ActionAttack)
        {
            type = ActionAttack;
            num = 0;
        }

        BTN_Type = type;
        // The cast to uint rejects negative numbers too: -1 becomes 4294967295, which is beyond
        // the array. With no usable picture the type still changes and the old picture stays.
        if (BTN_Image != null && (uint)num < (uint)sprites.Length && sprites[num] is { } picture)
        {
            BTN_Image.Sprite = picture;
        }
    }

    /// <summary>The action button was pressed (or is held).</summary>
    public void OnClickAction()
    {
        ControllRayCast = false;
        if (StatsHero.IsDead)
        {
            return;
        }

        switch (BTN_Type)
        {
            case ActionAttack:
                battleComponent?.StartAttack();
                break;
            case ActionCheck:
                Q_Check_Click();
                break;
            case ActionKrygos:
                OpenKrygos();
                break;
            case ActionDialog:
            case ActionFishing:
            case ActionTravel:
            case ActionLoot:
            case ActionTrade:
            case ActionCook:
            case ActionCraft:
                ActionPressed.Invoke(this, BTN_Type);
                break;
            // An unknown type only resets the button; this press does not attack.
            default:
                ObjectCheck = null;
                LoadType(ActionAttack, 0);
                break;
        }
    }

    /// <summary>Examines the object the hero stands at, if it is near enough.</summary>
    public void Q_Check_Click()
    {
        // An object exactly 1.5 units away is already refused.
        if (ObjectCheck is not { IsDestroyed: false } target || PlanarDistance(target.Transform.Position, Transform.Position) >= CheckRange)
        {
            return;
        }

        var time = target.GetComponent<TimeWaitAction>()?.Time ?? 0f;
        if (StartTimed(nameof(End_Check), time))
        {
            // Set only after the bar accepts the action, because End_Check releases the block;
            // after a refused start the hero would stay stuck.
            BlockMove = true;
        }
    }

    /// <summary>The examination finished: the quest log hears of it and the object goes.</summary>
    public void End_Check()
    {
        // The object may vanish during the wait; then nothing is reported, but the button and
        // movement are still restored.
        if (ObjectCheck is { IsDestroyed: false } target)
        {
            ObjectChecked?.Invoke(target.Name);
            target.SetActive(false);
        }

        ObjectCheck = null;
        LoadType(ActionAttack, 0);
        BlockMove = false;
    }

    private void OpenKrygos()
    {
        if (StatsHero.Lvl.GetValue() >= 50)
        {
            // Must run before ObjectCheck is cleared below, since the handlers receive it as their
            // argument.
            KrygosMapRequested.Invoke(this, ObjectCheck);
        }
        else
        {
            Notice(KrygosLevelText);
        }

        LoadType(ActionAttack, 0);
        ObjectCheck = null;
    }

    /// <summary>
    /// Returns true only if the bar took the action, so callers change or keep their state by the
    /// result. Both failures show the player the same notice, but only a missing bar is logged.
    /// </summary>
    private bool StartTimed(string method, float time)
    {
        if (WaitingForAction.action is not { IsDestroyed: false } bar)
        {
            Log.Error($"ControllerPlayer: no action bar for {method}");
            Notice(Extension._Language.WaitingForAction);
            return false;
        }

        if (bar.StartAction(GameObject, method, time))
        {
            return true;
        }

        Notice(Extension._Language.WaitingForAction);
        return false;
    }

    /// <summary>
    /// Ignores Z, so points (0, 0, 0) and (1, 0, 5) are 1 apart.
    /// </summary>
    private static float PlanarDistance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
}
