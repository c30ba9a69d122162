using ArTolvik.Platform;

namespace ArTolvik.Screens;

/// <summary>Swaps the category view for the search view while text is in the search field.</summary>
public class ArCategorySearchListHandler : Component
{
    public GameObject? categoryListRoot;
    public GameObject? categorySearchListRoot;

    public void SearchTextChanged(string? text)
    {
        var searching = !string.IsNullOrEmpty(text);
        categoryListRoot?.SetActive(!searching);
        categorySearchListRoot?.SetActive(searching);
    }
}
