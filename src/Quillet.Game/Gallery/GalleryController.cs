/*
 * Keeps the index of the open page and activates only that page. Buttons and keys go through Next
 * and Previous, which wrap round and call Show, where the pages, title and counter are updated
 * together.
 */
using System.Globalization;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>Shows one gallery page at a time; the buttons or the arrow keys turn pages.</summary>
public sealed class GalleryController : Component
{
    /// <summary>
    /// Pages and titles run in parallel: entry i of one belongs to entry i of the other, so both
    /// need the same length and order.
    /// </summary>
    private List<SceneObject> pages = [];
    private List<string> titles = [];
    private TextLabel? title;
    private TextLabel? counter;

    public int PageIndex { get; private set; }

    public int PageCount => pages.Count;

    /// <summary>Title of the page shown.</summary>
    public string CurrentTitle => pages.Count > 0 ? titles[PageIndex] : string.Empty;

    public void Setup(List<SceneObject> pages, List<string> titles, TextLabel title, TextLabel counter)
    {
        this.pages = pages;
        this.titles = titles;
        this.title = title;
        this.counter = counter;
        Show(0);
    }

    /// <summary>
    /// With five pages, 4 leads back to 0. The test for zero pages avoids a remainder by zero.
    /// </summary>
    public void Next() => Show(pages.Count == 0 ? 0 : (PageIndex + 1) % pages.Count);

    /// <summary>
    /// Adding the count keeps the sum from going negative: from 0 of five pages, (0 + 5 - 1) % 5 =
    /// 4.
    /// </summary>
    public void Previous() => Show(pages.Count == 0 ? 0 : (PageIndex + pages.Count - 1) % pages.Count);

    public override void Update()
    {
        if (Input.GetKeyDown(Key.Right) || Input.GetKeyDown(Key.PageDown))
        {
            Next();
        }
        else if (Input.GetKeyDown(Key.Left) || Input.GetKeyDown(Key.PageUp))
        {
            Previous();
        }
    }

    /// <summary>Shows page <paramref name="index"/>.</summary>
    public void Show(int index)
    {
        // The index has to lie within the pages; only an empty gallery ignores it, showing "No
        // sections" and "0 / 0".
        PageIndex = index;
        for (int i = 0; i < pages.Count; i++)
        {
            pages[i].SetActive(i == index);
        }

        if (title != null)
        {
            title.Text = pages.Count > 0 ? titles[index] : "No sections";
        }

        if (counter != null)
        {
            counter.Text = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", pages.Count == 0 ? 0 : index + 1, pages.Count);
        }
    }
}
