using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game;

/// <summary>
/// A sliding row: each queued step slides <see cref="content"/> by <see cref="moveAmount"/> over
/// <see cref="moveTime"/>, then moves its first item to the end, where it pops in. Idle until
/// <see cref="Next"/> queues a step; <see cref="Reset"/> snaps the row back and drops the queue.
/// </summary>
public sealed class UIContentLooper : Component
{
    public float childItemWidth = 1f;
    public bool calculateMinItems = true;
    public int fixedMinItems;
    public float moveTime = 1f;
    public Vector2 moveAmount = new(-80f, 0f);
    public RectTransform? content;
    int goToChildIndex;
    float timeAccum;
    /// <summary>The content's rest position.</summary>
    public Vector2 contentOriginalPosition;
    int calculatedMinItems;

    /// <summary>How many items the row must hold before it slides.</summary>
    public int MinItems => calculateMinItems ? calculatedMinItems : fixedMinItems;

    /// <summary>Steps queued and not yet finished.</summary>
    public int pendingSteps => goToChildIndex;

    public void Next()
    {
        if (content != null && content.childCount >= MinItems) goToChildIndex++;
    }

    public void Reset()
    {
        goToChildIndex = 0;
        timeAccum = 0f;
        if (content != null) content.anchoredPosition = contentOriginalPosition;
    }

    protected override void Update()
    {
        if (goToChildIndex <= 0 || content == null) return;
        if (childItemWidth != 0f) calculatedMinItems = (int)MathF.Round(content.rect.width / childItemWidth);
        timeAccum += Time.smoothDeltaTime;
        if (timeAccum >= moveTime)
        {
            content.anchoredPosition = contentOriginalPosition;
            if (content.childCount > 0)
            {
                var first = content.GetChild(0);
                first.SetAsLastSibling();
                first.localScale = Vector3.Zero;
                Tween.Scale(first, Vector3.One, 0.5f).SetEase(Ease.OutExpo);
            }
            Canvas.ForceUpdateCanvases();
            goToChildIndex--;
            timeAccum = 0f;
        }
        float f = moveTime > 0f ? timeAccum / moveTime : 0f;
        content.anchoredPosition = contentOriginalPosition + moveAmount * f;
    }
}
