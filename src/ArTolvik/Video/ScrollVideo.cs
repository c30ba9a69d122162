/*
 * Keeps one index into the list and, after each change, switches every live object to match it.
 */
using ArTolvik.Platform;

namespace ArTolvik.Video;

/// <summary>Shows one of several video objects at a time, paging forwards and backwards with wrap-around.</summary>
public class ScrollVideo : Component
{
    public List<GameObject> Videos = new();
    public int ActivedVideoIndex;

    protected override void Start()
    {
        ActivedVideoIndex = 0;
        Show();
    }

    public void NextScreen()
    {
        // With an empty list the % below would divide by zero.
        if (Videos.Count == 0) return;
        ActivedVideoIndex = (ActivedVideoIndex + 1) % Videos.Count;
        Show();
    }

    public void PreviousScreen()
    {
        if (Videos.Count == 0) return;
        // Adding Count avoids a negative remainder: with 3 videos, index 0 gives (0 - 1 + 3) % 3 =
        // 2.
        ActivedVideoIndex = (ActivedVideoIndex - 1 + Videos.Count) % Videos.Count;
        Show();
    }

    private void Show()
    {
        for (var i = 0; i < Videos.Count; i++)
            if (Videos[i] is { IsDestroyed: false } v) v.SetActive(i == ActivedVideoIndex);
    }
}
