using System.Collections;
using Framebeat.Engine;
using Framebeat.Engine.Tasks;
using Framebeat.Engine.UI;

namespace Scenes.PublicScripts;

/// <summary>
/// A base for a scroll control that moves between evenly spaced elements: element i sits at scrollbar value
/// i / (<see cref="elementCount"/> − 1), and <see cref="Lerp"/> eases the scrollbar towards <see cref="currentElement"/>
/// by a tenth of the remaining distance per frame. A derived control needs at least two elements (with one, the
/// spacing divides by zero).
/// </summary>
public class PublicControlSpace : Behaviour
{
    public Scrollbar? verticalBar;

    /// <summary>For derived controls; the base does not read it.</summary>
    public float progressBar;

    public int elementCount;

    /// <summary>The scrollbar value of each element, filled at start.</summary>
    public float[] allElementDistance = [];

    /// <summary>For derived controls; the base does not read it.</summary>
    public int currentElementIndex;

    /// <summary>The scrollbar value the control moves towards.</summary>
    public float currentElement;

    /// <summary>The spacing of the elements: 1 / (elementCount − 1).</summary>
    public float Single => 1f / (elementCount - 1);

    protected override void Start()
    {
        OnStart();
        InitAllElementDistance();
        Send();
    }

    protected override void Update()
    {
        ListUpdate();
        LargeImageUpdate();
    }

    public virtual void OnStart()
    {
    }

    public virtual void LargeImageUpdate()
    {
    }

    public virtual void ListUpdate()
    {
    }

    public virtual void Send()
    {
    }

    /// <summary>Allocates <see cref="allElementDistance"/> with one entry per element, entry i = i / (elementCount − 1).</summary>
    public void InitAllElementDistance()
    {
        allElementDistance = new float[elementCount];
        for (int i = 0; i < elementCount; i++)
        {
            allElementDistance[i] = i / (float)(elementCount - 1);
        }
    }

    /// <summary>Moves the scrollbar a tenth of the way to <see cref="currentElement"/> each frame until within 0.0001.</summary>
    public IEnumerator Lerp()
    {
        var bar = verticalBar;
        if (bar is null)
        {
            yield break;
        }
        while (Math.Abs(bar.value - currentElement) > 1e-4f)
        {
            bar.value += (currentElement - bar.value) * 0.1f;
            yield return WaitForEndOfFrame.Instance;
        }
    }
}
