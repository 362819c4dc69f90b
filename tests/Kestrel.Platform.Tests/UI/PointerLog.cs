/*
 * Recording handlers that let tests compare event order across nodes: each event appends a line
 * that starts with the node's name. Tests give several components the same list, so the lines
 * interleave in the order of delivery. The interfaces a class implements decide which events stop
 * at it and which bubble on to a parent.
 */
using Kestrel.Platform.Input;

namespace Kestrel.Platform.Tests.UI;

/// <summary>Takes pointer-down, up and click events and writes them as "node:kind" lines.</summary>
public class PointerLog : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public List<string> lines = new();
    /// <summary>
    /// Holds the data object of the latest event and stays null until one arrives.
    /// </summary>
    public PointerEventData? last;

    protected void Write(string kind, PointerEventData data)
    {
        lines.Add($"{Name}:{kind}");
        last = data;
    }

    public void OnPointerDown(PointerEventData eventData) => Write("down", eventData);
    public void OnPointerUp(PointerEventData eventData) => Write("up", eventData);
    public void OnPointerClick(PointerEventData eventData) => Write("click", eventData);
}

/// <summary>Takes pointer-down, up and the drag events.</summary>
public sealed class DragLog : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> lines = new();

    public void OnPointerDown(PointerEventData eventData) => lines.Add($"{Name}:down");
    public void OnPointerUp(PointerEventData eventData) => lines.Add($"{Name}:up");
    /// <summary>
    /// Writes the absolute X here but the per-event movement in OnDrag, for example "begin@385" and
    /// then "drag20".
    /// </summary>
    public void OnBeginDrag(PointerEventData eventData) => lines.Add($"{Name}:begin@{eventData.position.X}");
    public void OnDrag(PointerEventData eventData) => lines.Add($"{Name}:drag{eventData.delta.X}");
    public void OnEndDrag(PointerEventData eventData) => lines.Add($"{Name}:end");
}

/// <summary>Only clicks: presses on it still make it the click target.</summary>
public sealed class ClickOnlyLog : Component, IPointerClickHandler
{
    public List<string> lines = new();

    public void OnPointerClick(PointerEventData eventData) => lines.Add($"{Name}:click");
}
