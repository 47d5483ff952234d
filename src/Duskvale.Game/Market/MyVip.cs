using Duskvale.Game.Hero;

namespace Duskvale.Game.Market;

/// <summary>The hero's VIP status as the server reports it, with what follows from the level.</summary>
public sealed class MyVip
{
    public SecureInt Level = new(0);

    public SecureInt EXP = new(0);

    /// <summary>Experience of the next level: level × 125 + 150.</summary>
    public SecureInt ReqExp = new(150);

    /// <summary>The VIP panel.</summary>
    public VipInfo? VipInfo;

    /// <summary>Bonus experience factor, level × 0.3 (shown × 10 as a percent).</summary>
    public object MyBonus = 0f;

    /// <summary>A "VipData" was received before.</summary>
    public bool load;

    /// <summary>Raised after every change, so the panel shows it.</summary>
    public event Action? Changed;

    public float Bonus => (float)MyBonus;

    public void UpdateData()
    {
        ReqExp = new SecureInt((Level.GetValue() * 125) + 150);
        MyBonus = Level.GetValue() * 0.3f;
    }

    public void Load(int value)
    {
        Level = new SecureInt(value);
        UpdateData();
        Changed?.Invoke();
    }

    /// <summary>"VipData": the level and experience; a new level after the first report shows the level-up display.</summary>
    public void UpdateData(int level, int exp)
    {
        EXP = new SecureInt(exp);
        var levelUp = false;
        if (level != Level.GetValue())
        {
            Level = new SecureInt(level);
            UpdateData();
            levelUp = load;
        }

        load = true;
        VipInfo?.ShowHudText();
        if (levelUp)
        {
            VipInfo?.LevelUp();
        }

        Changed?.Invoke();
    }

    /// <summary>Back to the starting status, for the next character.</summary>
    public void Reset()
    {
        Level = new SecureInt(0);
        EXP = new SecureInt(0);
        load = false;
        UpdateData();
        VipInfo?.ShowHudText();
        Changed?.Invoke();
    }
}
