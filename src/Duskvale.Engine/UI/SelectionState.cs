namespace Duskvale.Engine.UI;

/// <summary>The states a control's tint shows.</summary>
public enum SelectionState
{
    /// <summary>Nothing happens to the control.</summary>
    Normal,
    /// <summary>The pointer is over the control.</summary>
    Highlighted,
    /// <summary>The control is pressed.</summary>
    Pressed,
    /// <summary>The control is selected.</summary>
    Selected,
    /// <summary>The control does not react.</summary>
    Disabled,
}
