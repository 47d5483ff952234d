namespace Duskvale.Engine.UI;

/// <summary>Drops the interface's registries after a runtime reset (which removes objects without their hooks).</summary>
internal static class UIStatics
{
    private static int _generation = int.MinValue;

    public static void Sync()
    {
        if (_generation == EngineRuntime.Generation)
        {
            return;
        }

        _generation = EngineRuntime.Generation;
        Canvas.ClearRegistry();
        InputField.ResetAll();
        EventSystem.DropCurrent();
    }
}
