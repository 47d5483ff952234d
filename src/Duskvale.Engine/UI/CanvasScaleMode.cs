namespace Duskvale.Engine.UI;

/// <summary>How a canvas fits its authored size to the window.</summary>
public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.ConstantScaleFactor"/> pixels whatever the window size.</summary>
    ConstantPixelSize,

    /// <summary>The reference resolution is fitted to the window, blending width and height by the match value.</summary>
    ScaleWithScreenSize,
}
