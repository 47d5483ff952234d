namespace Duskvale.Engine.Rendering;

/// <summary>A member's slot in its <see cref="RenderList{T}"/>; -1 when not listed.</summary>
public interface IRenderListMember
{
    /// <summary>The member's place in its render list, kept by the list for constant-time removal.</summary>
    int ListIndex { get; set; }
}
