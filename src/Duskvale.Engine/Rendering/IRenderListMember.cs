namespace Duskvale.Engine.Rendering;

/// <summary>A member's slot in its <see cref="RenderList{T}"/>; -1 when not listed.</summary>
public interface IRenderListMember
{
    int ListIndex { get; set; }
}
