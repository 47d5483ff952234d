namespace Duskvale.Engine.UI;

/// <summary>How a canvas fits its authored size to the window.</summary>
public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.ConstantScaleFactor"/> pixels whatever the window size.</summary>
    ConstantPixelSize,

    /// <summary>The reference resolution is fitted to the window, blending width and height by the match value.</summary>
    ScaleWithScreenSize,

    /// <summary>
    /// The whole reference resolution fits in the window whatever its shape: the smaller of the width and
    /// height ratios; the canvas then reaches beyond the reference size along the other side.
    /// </summary>
    Expand,
}
