using Duskvale.Engine;

namespace Duskvale.Game.Login;

/// <summary>Keeps the player's interface across every later scene change, then removes itself.</summary>
public sealed class DontDestroyPlayerUI : Component
{
    public GameObject?[] obj = [];

    public override void Start()
    {
        foreach (var element in obj)
        {
            if (element is { IsDestroyed: false })
            {
                GameObject.DontDestroyOnLoad(element);
            }
        }

        GameObject.Destroy(this);
    }
}
