namespace SevenAges.Engine;

/// <summary>Yield in a routine to wait this many seconds of game time.</summary>
public sealed class WaitForSeconds(float seconds) { public readonly float seconds = seconds; }

/// <summary>Yield in a routine to wait this many seconds of unscaled (real) time.</summary>
public sealed class WaitForSecondsRealtime(float seconds) { public readonly float seconds = seconds; }

/// <summary>Yield in a routine to resume after the frame was drawn.</summary>
public sealed class WaitForEndOfFrame { public static readonly WaitForEndOfFrame Instance = new(); }

/// <summary>Yield in a routine to resume after the next fixed step.</summary>
public sealed class WaitForFixedUpdate { public static readonly WaitForFixedUpdate Instance = new(); }

/// <summary>Yield in a routine to resume on the first frame the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) { public readonly Func<bool> condition = condition; }

/// <summary>Yield in a routine to resume on the first frame the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition) { public readonly Func<bool> condition = condition; }
