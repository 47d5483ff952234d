namespace Duskvale.ArtGen.Families;

/// <summary>What a figure wears on its head.</summary>
public enum HeadKind { Hair, HornHelm, FullHelm, Hood, Cowl, Cap, Bald }
