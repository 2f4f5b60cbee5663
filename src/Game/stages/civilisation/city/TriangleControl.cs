using System.Globalization;
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game.Civilisation;

/// <summary>
/// A three-way split as a point inside an equilateral triangle: each share is the point's distance from the side
/// opposite its corner over the triangle's height, so the three always sum to 1. The player drags the point (or
/// presses anywhere on the triangle to put it there); it never leaves the triangle.
/// </summary>
public class TriangleControl : UIBehaviour, IPointerDownHandler, IPointerUpHandler
{
    public const float third = 1f / 3f;
    const float sqrtThree = 1.7320508f;

    public RectTransform? ownRect, control;
    public UIText? topValue, topLabel, leftValue, leftLabel, rightValue, rightLabel;
    /// <summary>The corners: top, right, left.</summary>
    public RectTransform?[] triangleBounds = new RectTransform?[3];

    float topAmt = third, leftAmt = third, rightAmt = third;
    Vector2 center;
    float sideLength, triangleHeight, apothem;
    float rightSideSlope, leftSideSlope, rightIntercept, leftIntercept;
    bool dragging, measured;
    // The labels' last shown hundredths, so a still point writes no text.
    int shownTop = -1, shownLeft = -1, shownRight = -1;

    public float TopAmt => topAmt;
    public float LeftAmt => leftAmt;
    public float RightAmt => rightAmt;
    public bool isDragging => dragging;

    Vector2 Top => Corner(0);
    Vector2 Right => Corner(1);
    Vector2 Left => Corner(2);
    Vector2 Corner(int i) => triangleBounds[i]?.anchoredPosition ?? Vector2.Zero;

    protected override void Awake() => Measure();

    /// <summary>Works out the triangle from its corners and puts the point in the middle.</summary>
    public void Measure()
    {
        if (measured || triangleBounds.Length < 3 || triangleBounds[0] == null || triangleBounds[1] == null || triangleBounds[2] == null) return;
        measured = true;
        var top = Top;
        var right = Right;
        var left = Left;
        sideLength = right.X - left.X;
        triangleHeight = sqrtThree * (sideLength * 0.5f);
        apothem = sideLength / 3.4641018f;
        center = new Vector2(0f, right.Y + apothem);
        if (control != null) control.anchoredPosition = center;
        rightSideSlope = (right.Y - top.Y) / (right.X - top.X);
        leftSideSlope = (left.Y - top.Y) / (left.X - top.X);
        rightIntercept = top.Y - rightSideSlope * top.X;
        leftIntercept = top.Y - leftSideSlope * top.X;
        CalculateAmts();
        UpdateLabels();
    }

    public void SetAmts(float top, float left, float right)
    {
        Measure();
        // Shares read from a save may be anything: a split that is no number starts from the middle.
        if (!float.IsFinite(top) || !float.IsFinite(left) || !float.IsFinite(right)) top = left = right = third;
        topAmt = top;
        leftAmt = left;
        rightAmt = right;
        if (control == null) return;
        control.anchoredPosition = Top * topAmt + Right * rightAmt + Left * leftAmt;
        Constrain();
        CalculateAmts();
        UpdateLabels();
    }

    public void OnControlPointerDown() => dragging = true;

    public void OnControlPointerUp()
    {
        dragging = false;
        CalculateAmts();
        UpdateLabels();
    }

    public void OnBackgroundClick()
    {
        dragging = true;
        FollowPointer(Input.mousePosition);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        dragging = true;
        FollowPointer(eventData.position);
    }

    public void OnPointerUp(PointerEventData eventData) => OnControlPointerUp();

    protected override void Update()
    {
        if (!dragging) return;
        // A release the control did not hear (the pointer left the window) still ends the drag.
        if (!Input.GetMouseButton(0) && Input.touchCount == 0)
        {
            OnControlPointerUp();
            return;
        }
        FollowPointer(Input.mousePosition);
    }

    /// <summary>Puts the point under a screen position, inside the triangle.</summary>
    public void FollowPointer(Vector2 screenPosition)
    {
        Measure();
        if (control == null || ownRect == null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ownRect, screenPosition, out var local)) return;
        control.anchoredPosition = local;
        Constrain();
        CalculateAmts();
        UpdateLabels();
    }

    void Constrain()
    {
        if (control == null) return;
        var p = control.anchoredPosition;
        var top = Top;
        var right = Right;
        var left = Left;
        if (p.Y < right.Y) p.Y = right.Y;
        if (p.Y > top.Y) p.Y = top.Y;
        if (MathF.Sign((right.X - top.X) * (p.Y - top.Y) - (right.Y - top.Y) * (p.X - top.X)) > 0)
            p = new Vector2((p.Y - rightIntercept) / rightSideSlope, MathF.Min(p.Y, top.Y));
        if (MathF.Sign((left.X - top.X) * (p.Y - top.Y) - (left.Y - top.Y) * (p.X - top.X)) < 0)
            p = new Vector2((p.Y - leftIntercept) / leftSideSlope, MathF.Min(p.Y, top.Y));
        control.anchoredPosition = p;
    }

    void CalculateAmts()
    {
        if (control == null || triangleHeight <= 0f) return;
        var p = control.anchoredPosition;
        topAmt = DistanceToLine(Left, Right, p) / triangleHeight;
        rightAmt = DistanceToLine(Left, Top, p) / triangleHeight;
        leftAmt = DistanceToLine(Right, Top, p) / triangleHeight;
    }

    static float DistanceToLine(Vector2 a, Vector2 b, Vector2 p) => Vector2.Distance(p, VectorExtensions.NearestPointOnLine(a, b - a, p));

    void UpdateLabels()
    {
        Label(topValue, topAmt, ref shownTop);
        Label(leftValue, leftAmt, ref shownLeft);
        Label(rightValue, rightAmt, ref shownRight);
    }

    static void Label(UIText? label, float share, ref int shown)
    {
        if (label == null) return;
        int hundredths = (int)MathF.Round(share * 100f, MidpointRounding.AwayFromZero);
        if (hundredths == shown) return;
        shown = hundredths;
        label.text = share.ToString("0%", CultureInfo.InvariantCulture);
    }
}
