using System.Globalization;
using Duskvale.Engine;
using Duskvale.Engine.Animation;
using Duskvale.Engine.Logging;
using Duskvale.Engine.UI;
using Duskvale.Game.Net;
using Duskvale.Game.UI;
using Duskvale.Game.World;

namespace Duskvale.Game.Skills;

/// <summary>
/// The skill bar: seven slots on the interface, each showing a skill, and over each a reload overlay whose
/// radial fill and countdown run down once a second. The number keys 1 to 7 tap the slots.
/// </summary>
public sealed class PanelUseSkill : Component
{
    public const int SlotCount = 7;

    public const string EndReloadState = "EndReload";

    private static readonly string[] Seconds = MakeSeconds(1000);

    private static RuntimeInstance<PanelUseSkill> _instance;

    /// <summary>The slot controls.</summary>
    public DragSkill?[] CallSkill = new DragSkill?[SlotCount];

    /// <summary>One reload overlay per slot.</summary>
    public GameObject?[] Reloads = new GameObject?[SlotCount];

    /// <summary>The skill in each slot.</summary>
    public Skill?[] Skills = new Skill?[SlotCount];

    /// <summary>Slots filled while their overlay was showing.</summary>
    public List<int> IsNewSkill = [];

    /// <summary>Shown while the bar is empty; opens the skill book.</summary>
    public GameObject? BtnOpenSkillPanel;

    public List<DataSkillReload> SkillInReload = [];


    public static PanelUseSkill? instance
    {
        get => _instance.Value;
        private set => _instance.Set(value);
    }

    public override void Awake()
    {
        instance = this;
        if (Skills.Length != SlotCount)
        {
            Array.Resize(ref Skills, SlotCount);
        }

        BtnOpenSkillPanel?.GetComponent<Button>()?.OnClick.AddListener(static () => MeSkills.instance?.Open());
        foreach (var overlay in Reloads)
        {
            overlay?.SetActive(false);
        }

        LoadPanel();
    }

    public override void OnDestroy()
    {
        _instance.Forget(this);
    }

    public override void Update()
    {
        // Digits typed into a text field are text, not skills; outside a location the hero is not in the world to use one.
        var off = EventSystem.Current.FocusedInputField != null || !UILoadLocations.EndLoadLoc;
        for (var i = 0; i < SlotCount && i < KeyBindings.Skills.Length && !off; i++)
        {
            if (KeyBindings.Down(KeyBindings.Skills[i]) && Skills[i] != null && Slot(i) is { } slot)
            {
                slot.Tap();
                slot.Release();
            }
        }

        Tick(Engine.Timing.Time.Now);
    }

    /// <summary>Shows the filled slots with their icons and hides the empty ones.</summary>
    public void LoadPanel()
    {
        var any = false;
        for (var i = 0; i < SlotCount; i++)
        {
            var slot = Slot(i);
            var skill = Skills[i] is { IsDestroyed: false } s ? s : null;
            Skills[i] = skill;
            if (slot == null)
            {
                continue;
            }

            slot.skill = skill;
            slot.GameObject.SetActive(skill != null);
            if (skill != null)
            {
                any = true;
                slot.ShowIcon();
            }
        }

        BtnOpenSkillPanel?.SetActive(!any);
    }

    /// <summary>Puts <paramref name="skill"/> on slot <paramref name="call"/> and tells the server.</summary>
    public void AddNewSkill(int call, Skill skill)
    {
        ArgumentNullException.ThrowIfNull(skill);
        if ((uint)call >= SlotCount)
        {
            Log.Error($"Skill bar: slot {call} does not exist");
            return;
        }

        Skills[call] = skill;
        Client.instance?.Send(skill.BarName + "`" + call.ToString(CultureInfo.InvariantCulture), "SelectNewCallSkill");
        if (Slot(call) is { } slot)
        {
            slot.skill = skill;
            slot.GameObject.SetActive(true);
            slot.ShowIcon();
        }

        if (!skill.IsReload && Overlay(call) is { ActiveSelf: true })
        {
            IsNewSkill.Add(call);
        }

        // The slot's overlay belongs to whatever reloads there now.
        StopReload(call);
        if (skill.IsReload && !skill.CheckReload())
        {
            StartSlotReload(call, skill, Engine.Timing.Time.Now);
        }

        BtnOpenSkillPanel?.SetActive(false);
    }

    /// <summary>Empties every slot, telling the server of each.</summary>
    public void ClearAllCall()
    {
        for (var i = 0; i < SlotCount; i++)
        {
            Skills[i] = null;
            StopReload(i);
            Client.instance?.Send("`" + i.ToString(CultureInfo.InvariantCulture), "SelectNewCallSkill");
        }

        LoadPanel();
    }

    public void StartReload(Skill skill) => CheckSkillToReload(skill);

    /// <summary>Starts the reload of <paramref name="skill"/> in every slot that holds it. A skill without a reload starts none.</summary>
    public void CheckSkillToReload(Skill skill)
    {
        ArgumentNullException.ThrowIfNull(skill);
        if (!skill.HasReload)
        {
            return;
        }

        var now = Engine.Timing.Time.Now;
        skill.IsReload = true;
        skill.TimeEndReload = now.AddSeconds(skill.TimeReload.GetValue());
        for (var i = 0; i < SlotCount; i++)
        {
            if (Skills[i] == skill)
            {
                StopReload(i);
                StartSlotReload(i, skill, now);
            }
        }
    }

    /// <summary>Counts the running reloads down; called every frame.</summary>
    public void Tick(DateTime now)
    {
        for (var i = 0; i < SkillInReload.Count; i++)
        {
            var reload = SkillInReload[i];
            if (now < reload.TimeUpdate)
            {
                continue;
            }

            reload.TimeUpdate = reload.TimeUpdate.AddSeconds(1);
            var skill = reload.skill;
            var left = skill == null ? 0 : (int)(skill.TimeEndReload - now).TotalSeconds;
            SetText(reload.Time, left >= 1 ? Number(left) : string.Empty);
            if (reload.Img is { } img && img.FillAmount > 0)
            {
                img.FillAmount = Math.Max(0f, img.FillAmount - reload.Minus);
            }

            if (skill == null || skill.IsDestroyed || skill.CheckReload())
            {
                SetText(reload.Time, string.Empty);
                EndOverlay(reload.Rel);
                if (skill != null)
                {
                    skill.IsReload = false;
                }

                SkillInReload.RemoveAt(i);
                i--;
            }
        }
    }

    private void StartSlotReload(int slot, Skill skill, DateTime now)
    {
        var overlay = Overlay(slot);
        var left = (float)(skill.TimeEndReload - now).TotalSeconds;
        var reload = new DataSkillReload
        {
            Rel = overlay,
            Img = overlay?.GetComponent<Image>(),
            Time = overlay?.GetComponentInChildren<Text>(includeInactive: true),
            Minus = 1f / skill.TimeReload.GetValue(),
            skill = skill,
            TimeUpdate = now,
            Slot = slot,
        };
        overlay?.SetActive(true);
        if (reload.Img != null)
        {
            // A reload taken over part-way shows only what is left of it.
            reload.Img.FillAmount = Math.Clamp(left * reload.Minus, 0f, 1f);
        }

        SkillInReload.Add(reload);
    }

    private void StopReload(int slot)
    {
        for (var i = SkillInReload.Count - 1; i >= 0; i--)
        {
            if (SkillInReload[i].Slot == slot)
            {
                SetText(SkillInReload[i].Time, string.Empty);
                SkillInReload.RemoveAt(i);
            }
        }

        Overlay(slot)?.SetActive(false);
    }

    private static void EndOverlay(GameObject? overlay)
    {
        if (overlay == null)
        {
            return;
        }

        if (overlay.GetComponent<Animator>() is { } anim && anim.HasState(EndReloadState))
        {
            anim.Play(EndReloadState);
        }

        overlay.SetActive(false);
    }

    private DragSkill? Slot(int i) => i < CallSkill.Length && CallSkill[i] is { IsDestroyed: false } s ? s : null;

    private GameObject? Overlay(int i) => i < Reloads.Length && Reloads[i] is { IsDestroyed: false } o ? o : null;

    private static void SetText(Text? label, string text)
    {
        if (label != null && label.Value != text)
        {
            label.Value = text;
        }
    }

    private static string Number(int n) => (uint)n < (uint)Seconds.Length ? Seconds[n] : n.ToString(CultureInfo.InvariantCulture);

    private static string[] MakeSeconds(int count)
    {
        var texts = new string[count];
        for (var i = 0; i < count; i++)
        {
            texts[i] = i.ToString(CultureInfo.InvariantCulture);
        }

        return texts;
    }
}
