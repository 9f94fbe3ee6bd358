/*
 * Checks the firework catalogue of PyrotechnicsController: lookup by id, the selection with its
 * change event, and the spawn point that follows the selected entry's height. Catalogue fills a
 * fresh controller with templates and returns them in list order, so that tests can compare by
 * reference.
 */
using System.Numerics;
using Fireworks.Game.Placement;
using Fireworks.Game.Tests.Support;

namespace Fireworks.Game.Tests.Placement;

public class CatalogueTests
{
    private static (PyrotechnicsController catalogue, Pyrotechnics[] entries) Catalogue(params (int id, float height)[] entries)
    {
        var game = new GameWorld();
        var catalogue = game.Add<PyrotechnicsController>("PyroController");
        var templates = entries.Select(e => GameWorld.Firework(e.id, e.height)).ToArray();
        catalogue._pyroPrefList.AddRange(templates);
        return (catalogue, templates);
    }

    [Fact]
    public void LookupTakesTheFirstEntryOfAnIdAndNoneForAnUnknownId()
    {
        // Two entries share id 1 and the same height, so only the reference shows which one was
        // found.
        var (catalogue, entries) = Catalogue((1, 10f), (2, 10f), (1, 10f));
        Assert.Same(entries[0], catalogue.GetPyroPrefById(1));
        Assert.Same(entries[1], catalogue.GetPyroPrefById(2));
        Assert.Null(catalogue.GetPyroPrefById(7));
    }

    [Fact]
    public void SelectionAnnouncesOnlyRealChanges()
    {
        var (catalogue, entries) = Catalogue((1, 10f), (2, 10f));
        int events = 0;
        PyrotechnicsController.OnUpdateSelectedPyroPref += () => events++;

        // (id to select, selection afterwards, events so far)
        var steps = new (int id, Pyrotechnics? selected, int events)[]
        {
            (9, null, 0),          // nothing selected, unknown id: no change
            (1, entries[0], 1),
            (1, entries[0], 1),    // the same id again
            (2, entries[1], 2),
            (9, null, 3),          // unknown id clears the selection
        };
        // The event depends on whether the selection changes, not on whether the id exists: 9 is
        // silent while nothing is selected, but raises the event when it clears entry 2.
        foreach (var (id, selected, count) in steps)
        {
            catalogue.SelectPyroPref(id);
            Assert.Same(selected, catalogue.SelectedPyroPref);
            Assert.Equal(count, events);
        }
    }

    /// <summary>
    /// Selecting an entry replaces the y of the spawn point with its height, 99 to 4 and then 7.
    /// The unknown id 5 clears the selection but leaves the 4 in place.
    /// </summary>
    [Fact]
    public void SpawnPointKeepsTheHeightOfAnEarlierSelection()
    {
        var (catalogue, _) = Catalogue((1, 4f), (2, 7f));
        catalogue._spawnPoint = new Vector3(0f, 99f, 0f);

        Assert.Equal(new Vector3(0f, 99f, 0f), catalogue.SpawnPoint);
        catalogue.SelectPyroPref(1);
        Assert.Equal(new Vector3(0f, 4f, 0f), catalogue.SpawnPoint);
        catalogue.SelectPyroPref(5);
        Assert.Equal(new Vector3(0f, 4f, 0f), catalogue.SpawnPoint);
        catalogue.SelectPyroPref(2);
        Assert.Equal(new Vector3(0f, 7f, 0f), catalogue.SpawnPoint);
    }
}
