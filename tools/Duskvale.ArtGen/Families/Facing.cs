namespace Duskvale.ArtGen.Families;

/// <summary>Which way a figure looks: toward the viewer, away, or to the left (mirrored for right).</summary>
public enum Facing { Bot, Top, Aside }
