namespace Duskvale.Engine.UI;

/// <summary>How a filled image shows its fill amount.</summary>
public enum FillMethod
{
    /// <summary>Origin 0 fills from the left, 1 from the right.</summary>
    Horizontal,

    /// <summary>Origin 0 fills from the bottom, 1 from the top.</summary>
    Vertical,

    /// <summary>A sweep around a corner; origin 0 bottom-left, 1 top-left, 2 top-right, 3 bottom-right.</summary>
    Radial90,

    /// <summary>A sweep around an edge's middle; origin 0 bottom, 1 left, 2 top, 3 right.</summary>
    Radial180,

    /// <summary>A sweep around the centre starting at an edge; origin 0 bottom, 1 right, 2 top, 3 left.</summary>
    Radial360,
}
