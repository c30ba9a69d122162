using System.Reflection;
using ArTolvik.Catalogue;

namespace ArTolvik.Forms;

/// <summary>A catalogue item whose store page opens the contact form, and closes it with the page.</summary>
public class ArCategoryItemBrenlo : ArCategoryItem
{
    public override void StorePageOpened() => BrenloForm.Instance?.OpenForm();

    public override void StorePageClosed() => BrenloForm.Instance?.Skip();

    /// <summary>The same item as a form item: every field of the record read from the manifest, copied.</summary>
    public static ArCategoryItemBrenlo From(ArCategoryItem item)
    {
        var copy = new ArCategoryItemBrenlo();
        for (var type = typeof(ArCategoryItem); type is not null && type != typeof(object); type = type.BaseType)
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                field.SetValue(copy, field.GetValue(item));
        return copy;
    }

    /// <summary>Makes the named items of a catalogue form items, in place.</summary>
    public static ArCategory[] Adopt(ArCategory[] categories, IReadOnlyCollection<string> formItems)
    {
        foreach (var category in categories)
            for (int i = 0; i < category.items.Length; i++)
                if (formItems.Contains(category.items[i].Name) && category.items[i] is not ArCategoryItemBrenlo)
                    category.items[i] = From(category.items[i]);
        return categories;
    }
}
