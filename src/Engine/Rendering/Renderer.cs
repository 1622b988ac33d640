namespace Framebeat.Engine.Rendering;

/// <summary>Base of components that put items into the draw list.</summary>
public abstract class Renderer : Behaviour
{
    public int sortingLayerID { get; set; }

    public int sortingOrder { get; set; }

    internal int renderSlot = -1;
    internal int sequence;

    public SortKey SortKey => new(sortingLayerID, sortingOrder);

    /// <summary>Adds this frame's items for one camera.</summary>
    public abstract void Emit(in RenderContext context, DrawList list);

    protected override void OnEnable() => EngineRuntime.Current.Rendering.AddRenderer(this);

    protected override void OnDisable() => EngineRuntime.Current.Rendering.RemoveRenderer(this);
}
