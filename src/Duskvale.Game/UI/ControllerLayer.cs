using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.Rendering;

namespace Duskvale.Game.UI;

/// <summary>A sprite drawn just over its parent's: one order higher, at a fixed offset, facing the same way.</summary>
public sealed class ControllerLayer : Component
{
    public SpriteRenderer? MyRender;

    /// <summary>Local offset from the parent.</summary>
    public float[] PosSpawn = [0f, 0f];

    public SpriteRenderer? playerRender;

    public override void Awake()
    {
        MyRender ??= GetComponent<SpriteRenderer>();
        playerRender ??= Transform.Parent?.GameObject.GetComponent<SpriteRenderer>();
        var x = PosSpawn.Length > 0 ? PosSpawn[0] : 0f;
        var y = PosSpawn.Length > 1 ? PosSpawn[1] : 0f;
        Transform.LocalPosition = new Vector3(x, y, Transform.LocalPosition.Z);
    }

    public override void LateUpdate()
    {
        if (MyRender == null || playerRender is not { IsDestroyed: false } parent)
        {
            return;
        }

        MyRender.SortingOrder = parent.SortingOrder + 1;
        // The parent's mirroring is the facing; the layer over it must agree.
        MyRender.FlipX = parent.FlipX;
    }
}
