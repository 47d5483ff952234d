namespace Duskvale.Engine.UI;

/// <summary>One thing to draw, in drawing order, with the clip rectangle (canvas units) it must be cut to.</summary>
public readonly record struct UIDrawItem(UIDrawItemKind Kind, Canvas Canvas, Graphic? Graphic, InputField? InputField, Rect Clip, bool IsClipped);
