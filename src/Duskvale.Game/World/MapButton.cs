/*
 * Opens the world map through the current ControllGlobalMap instance when the Button on the same
 * object is clicked; without an instance, clicks do nothing.
 */
using Duskvale.Engine;
using Duskvale.Engine.UI;

namespace Duskvale.Game.World;

/// <summary>The interface's world map button.</summary>
public sealed class MapButton : Component
{
    private Button? _button;

    public override void Awake()
    {
        _button = GetComponent<Button>();
        _button?.OnClick.AddListener(Open);
    }

    public override void OnDestroy() => _button?.OnClick.RemoveListener(Open);

    private static void Open() => ControllGlobalMap.instance?.OpenWorldMap();
}
