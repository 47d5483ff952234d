using Duskvale.Engine;
using Duskvale.Engine.Physics;

namespace Duskvale.Game.Boss;

/// <summary>The arena's threshold: the hero stepping in starts the opening scene, once.</summary>
public sealed class StartFightBoss : Component
{
    public GameObject? CutScene;
    public GameObject? Boss;
    public bool check;

    public override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.GameObject.CompareTag(CutScenes.CutScene.PlayerTag) || CutScene == null)
        {
            return;
        }

        CutScene.SendMessage("Play");
        GameObject.SetActive(false);
    }
}
