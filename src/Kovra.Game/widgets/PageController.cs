/*
 * Start switches on the page at currentPage and the rest off; each step then swaps the current
 * page for its neighbour, without wrapping at either end.
 */
using Kovra.Engine;

/// <summary>Pages of which one shows at a time, stepped through with next and previous.</summary>
public class PageController : MonoBehaviour
{
    public GameObject?[] listPages = Array.Empty<GameObject?>();
    public int currentPage;

    public int PageCount => listPages?.Length ?? 0;

    protected override void Start()
    {
        for (int i = 0; i < PageCount; i++) SetPage(i, i == currentPage);
    }

    public void NextPage()
    {
        // With three pages, index 2 gives 3 >= 3 and stays put; an empty list also returns here.
        if (currentPage + 1 >= PageCount) return;
        SetPage(currentPage, false);
        currentPage++;
        SetPage(currentPage, true);
    }

    public void PreviousPage()
    {
        if (currentPage <= 0) return;
        SetPage(currentPage, false);
        currentPage--;
        SetPage(currentPage, true);
    }

    private void SetPage(int index, bool on)
    {
        // currentPage is a public field, so a step may pass an index outside the list; it is
        // skipped.
        if (index < 0 || index >= PageCount) return;
        var page = listPages[index];
        if (page is not null && !page.IsDestroyed) page.SetActive(on);
    }
}
