using ArTolvik.Catalogue;

namespace ArTolvik.Screens;

/// <summary>Great-circle distances in kilometres between points given in degrees.</summary>
public static class GeoDistance
{
    public const double EarthRadiusKm = 6371;

    /// <summary>The haversine distance, in double precision.</summary>
    public static double GetDistance(double lat1, double lon1, double lat2, double lon2)
    {
        const double toRadians = 3.141592653589793 / 180;
        var dPhi = (lat2 - lat1) * toRadians;
        var dLambda = (lon2 - lon1) * toRadians;
        var sinPhi = Math.Sin(dPhi / 2);
        var sinLambda = Math.Sin(dLambda / 2);
        var a = sinPhi * sinPhi + Math.Cos(lat1 * toRadians) * Math.Cos(lat2 * toRadians) * sinLambda * sinLambda;
        // Rounding can push a just past 1 for antipodal points; the square root would then be NaN.
        a = Math.Clamp(a, 0, 1);
        return 2 * Math.Atan2(Math.Sqrt(a), Math.Sqrt(1 - a)) * EarthRadiusKm;
    }

    /// <summary>The distance to the nearest of <paramref name="locations"/>; float.MaxValue when there is none.</summary>
    public static float Nearest(float lat, float lon, IReadOnlyList<HighPrecisionPosition>? locations)
    {
        var best = float.MaxValue;
        if (locations is null) return best;
        for (var i = 0; i < locations.Count; i++)
        {
            var p = locations[i];
            if (double.IsNaN(p.x) || double.IsNaN(p.y)) continue;
            var d = (float)GetDistance(lat, lon, p.x, p.y);
            if (d < best) best = d;
        }
        return best;
    }
}
