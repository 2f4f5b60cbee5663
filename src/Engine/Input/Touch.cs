using System.Numerics;

namespace SevenAges.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on a touch screen; positions in pixels from the bottom-left, y up.</summary>
public struct Touch
{
    public int fingerId;
    public TouchPhase phase;
    public Vector2 position;
    public Vector2 deltaPosition;
    public int tapCount;

    public Touch(int fingerId, TouchPhase phase, Vector2 position, Vector2 deltaPosition = default)
    {
        this.fingerId = fingerId; this.phase = phase; this.position = position; this.deltaPosition = deltaPosition; tapCount = 1;
    }
}
