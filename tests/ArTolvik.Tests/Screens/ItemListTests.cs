/*
 * Checks the item list's search, distance order, distance threshold and location-off handling, and
 * the collecting of favourites. Most tests fill a list through SetupList, act on it, let the
 * headless host run frames, and compare the names of the visible rows in order. Located prepares
 * the distance tests: it installs a simulated position in the shared LocationProvider and fills
 * the list with the same four items.
 */
using ArTolvik.Catalogue;
using ArTolvik.Platform;
using ArTolvik.Screens;
using ArTolvik.Tests.App;
using static ArTolvik.Screens.ArCategoryItemList;

namespace ArTolvik.Tests.Screens;

public class ItemListTests : AppTestBase
{
    private static readonly (double, double) Rome = (41.9028, 12.4964), Milan = (45.4642, 9.19), Naples = (40.8518, 14.2681);

    private static string[] Visible(ArCategoryItemList list) => list.VisibleRows.Select(r => r.CategoryItem!.Name).ToArray();

    private ArCategoryItemList Located(CategoryItemListType type, (double, double) at, out CustomToggle? toggle, bool withToggle = true)
    {
        // The provider goes in before the list is filled, because a list of type GPS starts
        // ordering by distance without a call to ToggleGpsMode. The start-up delay is why the
        // tests wait with RunUntil.
        LocationProvider.Current = new SimulatedLocationService(at, startupSeconds: 0.1f);
        var list = NewList(type);
        toggle = null;
        if (withToggle)
        {
            toggle = new GameObject("gps").AddComponent<CustomToggle>();
            list.gpsToggle = toggle;
        }
        // This creation order differs from the distance order seen from Rome, so a list that was
        // not sorted shows up. The forum names Milan first, so using just its first location would
        // put it 477 km from Rome instead of 0.
        list.SetupList(new[]
        {
            Item("milan-museum", gps: Milan),
            Item("no-place"),
            Item("naples-castle", new[] { "tour" }, gps: Naples),
            Item("rome-forum", gps: new[] { Milan, Rome }),
        }, null, clearExisting: true);
        return list;
    }

    [Fact]
    public void Search_applies_the_first_character_at_once_and_later_ones_after_a_quiet_quarter_second()
    {
        var list = NewList();
        list.SetupList(new[] { Item("Castello"), Item("Città"), Item("Museo", new[] { "castle" }) }, null, true);
        host.Step();
        list.SearchPatternChanged("c");
        host.Step();
        Assert.Equal(new[] { "Castello", "Città" }, Visible(list));   // Museo has the tag castle, not c
        list.SearchPatternChanged("cit");
        // Five frames of a sixtieth of a second are about 0.08 s, still inside the quiet quarter
        // second, so the old result must stand.
        host.Step(5);
        Assert.Equal(new[] { "Castello", "Città" }, Visible(list));
        host.StepSeconds(0.3f);
        Assert.Equal(new[] { "Città" }, Visible(list));
        list.SearchPatternChanged("castle");
        host.StepSeconds(0.3f);
        // Castello does not contain the letters "castle", so the tag on Museo is the one match.
        Assert.Equal(new[] { "Museo" }, Visible(list));
        list.SearchPatternChanged("");
        host.StepSeconds(0.3f);
        Assert.Equal(new[] { "Castello", "Città", "Museo" }, Visible(list));
    }

    [Fact]
    public void Distance_order_hides_items_without_a_position_and_shows_the_nearer_location()
    {
        var list = Located(CategoryItemListType.Default, Rome, out _);
        list.ToggleGpsMode();
        Assert.True(host.RunUntil(() => list.IsDistanceOrdered, 100));
        // From Rome the forum is at 0 km, Naples at about 188 and Milan at about 477; the item
        // without a position has no place in this order.
        Assert.Equal(new[] { "rome-forum", "naples-castle", "milan-museum" }, Visible(list));
        Assert.Equal("0.0 Km", list.Rows.Single(r => r.CategoryItem!.Name == "rome-forum").DistanceText);
        // Sorting moves the rows but must leave the header as the first child.
        Assert.Equal(list.categoryNameItem, list.listRoot!.GetChild(0));
        Assert.Equal(list.gpsOnColor, list.GpsIconColor);

        list.ToggleGpsMode();   // off again: creation order, every row back
        Assert.Equal(new[] { "milan-museum", "no-place", "naples-castle", "rome-forum" }, Visible(list));
        Assert.All(list.Rows, r => Assert.Equal(string.Empty, r.DistanceText));
    }

    [Fact]
    public void Search_under_distance_order_filters_and_keeps_the_order_when_cleared()
    {
        var list = Located(CategoryItemListType.GPS, Milan, out _, withToggle: false);
        host.Step();
        Assert.True(host.RunUntil(() => list.IsDistanceOrdered, 100));
        // Seen from Milan, the museum and the forum are both at 0 km, since the forum also has a
        // location there. The tie keeps creation order.
        Assert.Equal(new[] { "milan-museum", "rome-forum", "naples-castle" }, Visible(list));

        list.SearchPatternChanged("tour");
        host.StepSeconds(0.3f);
        Assert.Equal(new[] { "naples-castle" }, Visible(list));
        list.SearchPatternChanged("");
        host.StepSeconds(0.3f);
        Assert.Equal(new[] { "milan-museum", "rome-forum", "naples-castle" }, Visible(list));
    }

    [Fact]
    public void Threshold_hides_far_items_and_restoring_shows_them_again()
    {
        var list = Located(CategoryItemListType.Default, Rome, out _);
        var options = new GameObject("opts").AddComponent<GpsOptions>();
        options.OnSliderChanged(0.5f);   // 50.5 km
        list.gpsOptions = options;
        list.ToggleGpsMode();
        Assert.True(host.RunUntil(() => list.IsDistanceOrdered, 100));
        // Naples at about 188 km and Milan at about 477 km lie beyond the 50.5 km limit, and
        // no-place has no distance at all.
        Assert.Equal(new[] { "rome-forum" }, Visible(list));
        list.ToggleGpsMode();
        Assert.Equal(4, Visible(list).Length);
    }

    [Fact]
    public void Location_off_shows_the_message_and_turns_the_switch_off_even_without_a_switch()
    {
        // A null position simulates a device whose location service is switched off.
        LocationProvider.Current = new SimulatedLocationService(null);
        var panel = NewPanel("msg");
        var list = NewList(CategoryItemListType.GPS);
        list.messagePanel = panel;
        list.SetupList(new[] { Item("a", gps: Rome) }, null, true);
        host.Step(3);
        Assert.True(panel.IsOpen);
        Assert.Equal("Location is turned off. Turn it on in the settings to sort items by distance.", panel.Message);
        Assert.False(list.IsDistanceOrdered);
        // This list has no gpsToggle, so turning the switch off must cope with null without
        // logging an error.
        Assert.DoesNotContain(log.Entries, e => e.Level == ArTolvik.Platform.Logging.LogLevel.Error);

        var withToggle = Located(CategoryItemListType.Default, Rome, out var toggle);
        // Located installed a working provider of its own, so the switched-off one has to be set
        // again before the toggle.
        LocationProvider.Current = new SimulatedLocationService(null);
        withToggle.ToggleGpsMode();
        host.Step(3);
        Assert.False(toggle!.ToggleValue);
    }

    [Fact]
    public void A_GPS_list_of_items_without_positions_has_only_its_header()
    {
        var list = NewList(CategoryItemListType.GPS);
        list.SetupList(new[] { Item("a"), Item("b") }, null, true);
        Assert.Equal(1, list.listRoot!.ChildCount);
    }

    [Fact]
    public void Distance_text_has_one_decimal_and_Km()
    {
        var row = new GameObject("r").AddComponent<ArCategoryItemUI>();
        row.SetCurrentDistance(111.19f);
        // The expected text is formatted with the current culture, so the decimal separator is not
        // fixed in the test; 111.19 rounds to 111.2.
        Assert.Equal(111.2f.ToString("0.0") + " Km", row.DistanceText);
    }

    [Fact]
    public void Favourites_are_collected_in_catalogue_order()
    {
        var a = Item("a");
        var b = Item("b");
        var c = Item("c");
        Favourites.SetFavourite(c, true);
        Favourites.SetFavourite(a, true);
        Assert.Equal(1, Preferences.GetInt("ais_fav"));
        // The items were marked c first, then a, so getting a before c shows that the catalogue
        // decides the order, not the time of marking.
        Assert.Equal(new[] { a, c }, Favourites.Collect(new[] { Category("x", a, b), Category("y", c) }));
        Assert.Empty(Favourites.Collect(null));
    }
}
