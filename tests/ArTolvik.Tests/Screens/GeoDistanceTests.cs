/*
 * Checks great-circle distances in kilometres against known city pairs and limiting cases, and the
 * choice of the nearest of several locations.
 */
using ArTolvik.Catalogue;
using ArTolvik.Screens;

namespace ArTolvik.Tests.Screens;

public class GeoDistanceTests
{
    [Theory]
    [InlineData(41.9028, 12.4964, 45.4642, 9.1900, 477.0, 1.5)]     // Rome - Milan
    [InlineData(48.8566, 2.3522, 51.5074, -0.1278, 343.6, 1.0)]     // Paris - London
    [InlineData(52.5200, 13.4050, 40.4168, -3.7038, 1869.0, 3.0)]   // Berlin - Madrid
    [InlineData(45.0, 7.0, 46.0, 7.0, 111.19, 0.01)]                // one degree along a meridian
    [InlineData(10.0, 20.0, 10.0, 20.0, 0.0, 1e-9)]
    [InlineData(0.0, 0.0, 0.0, 180.0, 20015.09, 0.05)]              // antipodes: no NaN
    public void Haversine_matches_known_distances(double lat1, double lon1, double lat2, double lon2, double km, double tolerance)
    {
        Assert.InRange(GeoDistance.GetDistance(lat1, lon1, lat2, lon2), km - tolerance, km + tolerance);
        // The distance must not depend on the direction, so the same bounds hold with the two
        // points swapped.
        Assert.InRange(GeoDistance.GetDistance(lat2, lon2, lat1, lon1), km - tolerance, km + tolerance);
    }

    [Fact]
    public void Nearest_takes_the_closer_location_and_none_is_max()
    {
        var locations = new List<HighPrecisionPosition> { new(45.4642, 9.19), new(41.91, 12.50) };
        // The second location is about 0.85 km away and Milan about 477 km, so a result under 1.5
        // shows that the minimum was taken, not the first entry.
        Assert.InRange(GeoDistance.Nearest(41.9028f, 12.4964f, locations), 0f, 1.5f);
        Assert.Equal(float.MaxValue, GeoDistance.Nearest(0, 0, new List<HighPrecisionPosition>()));
        Assert.Equal(float.MaxValue, GeoDistance.Nearest(0, 0, null));
    }
}
