using System.Numerics;

namespace SevenAges.Game;

/// <summary>Fixed numbers of the game, and the report service's deployment settings.</summary>
public static class Constants
{
    public const ulong SPEED_OF_LIGHT = 299792458;
    public const ulong LIGHT_YEAR = 9460730472580800;
    public const ulong AU_M = 149597900000;
    public const double G = 9.80665;
    public const float EARTH_DIAMETER_M = 12742000f;
    public const ulong SECONDS_PER_YEAR = 31556952;
    public const float MARS_EQUIV_DIAMETER_M = 6093676f;

    public static readonly Vector3 defaultCameraPosition = new(0, 0, -10);
    public const float defaultCameraOrthoSize = 5f;
    public const float oneFrameTimeWorstCase = 0.03f;

    /// <summary>Base address of the report service; a deployment setting, empty when not configured.</summary>
    public static string reportUrl => SevenAges.Engine.NetworkSettings.Url(SevenAges.Engine.NetworkSettings.ReportUrl);

    /// <summary>The report service's project identifier; a deployment setting, empty when not configured.</summary>
    public static string reportProjectId => SevenAges.Engine.NetworkSettings.Uuid(SevenAges.Engine.NetworkSettings.ReportProjectId);
}
