namespace Controller;

/// <summary>A Flick note: behaves as a Drag; only moving touches reach it.</summary>
public class FlickController : DragController
{
}
