/*
 * Tests the promotion list and the picture that advertises its entries. The data controller takes
 * the list from its file, its backup or the designer's entries, and the picture draws an unclicked
 * entry from it, shows the matching sprite and marks the entry on a click. The picture is handed
 * no controller, so each test that needs one creates the data controller first. Files are read
 * back directly, so the checks do not rely on the controller's own view of them.
 */
using StuntDrive.Engine;
using StuntDrive.Engine.Rendering;
using StuntDrive.Engine.UI;
using StuntDrive.Game.State;
using StuntDrive.Testing;

namespace StuntDrive.Game.Tests.State;

public class PromoTests : GameStaticsTest
{
    /// <summary>
    /// Builds a picture with the given number of sprites, numbered from 1 in their texture names so
    /// that sprite index plus one matches an entry's Id.
    /// </summary>
    private static PromoClickController Picture(int pictures = 4)
    {
        var image = new SceneObject("PromoImage").AddComponent<UiImage>();
        var o = new SceneObject("Promo");
        // Kept inactive until the image and the sprites are assigned, so that whatever the
        // component does on activation finds them in place.
        o.SetActive(false);
        var p = o.AddComponent<PromoClickController>();
        p.promoImage = image;
        for (int i = 0; i < pictures; i++) p.promoSpriteList.Add(new Sprite(new Texture(2, 2, $"promo {i + 1}")));
        o.SetActive(true);
        return p;
    }

    [Fact]
    public void The_first_run_copies_the_designer_list_and_saves_it_then_a_later_start_reads_the_file()
    {
        using (var t = new SaveTestHost())
        {
            var c = t.PromoController((1, "https://a.example/1", false), (2, "https://a.example/2", true));
            Assert.Same(c, PromoDataController.Instance);
            Assert.Equal(SaveLoadOutcome.Missing, c.LastLoad);
            // Read from the disk rather than from the controller, which proves that the first run
            // saved without being asked to.
            var onDisk = SaveSerializer.DeserializePromo(File.ReadAllBytes(t.PromoPath));
            SaveAssert.Equal(c.playerData, onDisk);
            Assert.Equal(new[] { "1 https://a.example/1 False", "2 https://a.example/2 True" },
                onDisk.PromoListList!.Select(e => $"{e.Id} {e.gameLink} {e.isPromoClicked}"));

            // No migration: an entry the designer adds later does not reach the existing file.
            t.Runtime.Log.ClearHistory();
            // The links differ and a third entry is added, so a count of 2 shows that the file won
            // over the designer's list.
            var again = t.PromoController((1, "x", false), (2, "y", false), (3, "z", false));
            Assert.Equal(SaveLoadOutcome.Loaded, again.LastLoad);
            Assert.Equal(2, again.playerData.PromoListList!.Count);
            Assert.Contains("Path " + t.Folder + "/Promodata.Gd", t.Messages);
        }
    }

    [Fact]
    public void A_damaged_promotion_file_is_kept_aside_and_the_designer_list_used()
    {
        using var t = new SaveTestHost();
        File.WriteAllBytes(t.PromoPath, SaveAssert.Fixture("fresh.Gd")); // a progress record is the wrong root here
        var c = t.PromoController((5, "https://a.example/5", false));
        Assert.Equal(SaveLoadOutcome.Unrecoverable, c.LastLoad);
        Assert.Single(t.FilesLike("Promodata.Gd.damaged-*"));
        // Id 5 comes only from the designer's entry, so finding it alone shows that nothing was
        // taken from the rejected file.
        Assert.Equal(5, c.playerData.PromoListList!.Single().Id);
        Assert.Contains(t.Messages, m => m.Contains("type mismatch"));
    }

    [Fact]
    public void A_backup_left_without_its_file_by_a_cut_off_recovery_is_used_and_written_back()
    {
        using var t = new SaveTestHost();
        // Only the backup exists. The missing main file must not be taken for a first run, which
        // would replace the saved clicks with the designer's entry 5.
        File.WriteAllBytes(t.PromoPath + ".bak", SaveAssert.Fixture("promo.Gd"));
        var c = t.PromoController((5, "https://a.example/5", false));
        Assert.Equal(SaveLoadOutcome.RecoveredFromBackup, c.LastLoad);
        SaveAssert.Equal(FixtureGraphs.Promo(), c.playerData);
        SaveAssert.Equal(FixtureGraphs.Promo(), SaveSerializer.DeserializePromo(File.ReadAllBytes(t.PromoPath)));
    }

    [Fact]
    public void With_two_of_three_clicked_the_unclicked_one_shows_unless_twelve_draws_all_miss()
    {
        using var t = new SaveTestHost();
        t.PromoController((1, "https://a.example/1", true), (2, "https://a.example/2", false), (3, "https://a.example/3", true));
        var p = Picture();
        int shown = 0, hidden = 0;
        const int Runs = 20000;
        for (int i = 0; i < Runs; i++)
        {
            p.refreshPromoData();
            // A null promo means that all draws hit clicked entries; the image must then be
            // switched off rather than keep showing the previous picture.
            if (p.promo == null) { hidden++; Assert.False(p.promoImage!.SceneObject.ActiveSelf); continue; }
            shown++;
            Assert.Equal(2, p.promo.Id);
            // The widget itself shows picture Id - 1.
            Assert.Same(p.promoSpriteList[1], p.promoImage!.Sprite);
            Assert.True(p.promoImage.SceneObject.ActiveSelf);
        }
        // Twelve misses in a row happen with (2/3)^12, about 0.77 %; four draws would hide 20 %, endless draws never.
        double rate = hidden / (double)Runs;
        // At 0.77 % about 154 of the 20000 runs are hidden, with a standard deviation near 12. The
        // bounds allow 80 to 240, roughly six deviations either way, so chance alone hardly ever
        // fails this.
        Assert.InRange(rate, 0.004, 0.012);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_every_entry_clicked_or_no_entries_at_all_the_picture_is_hidden(bool noEntries)
    {
        using var t = new SaveTestHost();
        // Called without entries, this gives an empty designer list, the case in which there is
        // nothing to draw from.
        if (noEntries) t.PromoController();
        else t.PromoController((1, "https://a.example/1", true), (2, "https://a.example/2", true));
        var p = Picture();
        p.refreshPromoData();
        Assert.Null(p.promo);
        Assert.False(p.promoImage!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Clicking_marks_every_entry_with_that_id_saves_opens_the_link_picks_another_and_reports()
    {
        using var t = new SaveTestHost();
        // Id 1 appears twice with different links, so the test can tell marking by Id, which
        // affects both, from opening a link, which concerns only the entry shown.
        var c = t.PromoController((1, "https://a.example/one", false), (2, "https://a.example/two", false), (1, "https://a.example/one-again", false));
        var events = new List<string>();
        // The hook is static and would outlive this test, so the finally block clears it even when
        // an assertion fails.
        PromoClickController.ReportEvent = (name, map) => { Assert.Null(map); events.Add(name); };
        try
        {
            var p = Picture();
            while (p.promo?.Id != 1) p.refreshPromoData();
            // Taken before the click, because PromoteGame moves on to another entry. Either of the
            // two entries with Id 1 may be showing, so the link cannot be written as a constant.
            var link = p.promo.gameLink!;

            p.PromoteGame();

            Assert.Equal(new[] { true, false, true }, c.playerData.PromoListList!.Select(e => e.isPromoClicked));
            // The same flags are checked in the file, since a click kept only in memory would be
            // lost at the next start.
            Assert.Equal(new[] { true, false, true }, SaveSerializer.DeserializePromo(File.ReadAllBytes(t.PromoPath)).PromoListList!.Select(e => e.isPromoClicked));
            Assert.Equal(new[] { link }, t.Runtime.Services.Web.Opened);
            // Both entries with Id 1 are now clicked, which leaves Id 2 as the only candidate.
            Assert.Equal(2, p.promo!.Id);
            Assert.Same(p.promoSpriteList[1], p.promoImage!.Sprite);
            Assert.Equal(new[] { "PromoClicked" }, events);
        }
        finally { PromoClickController.ReportEvent = null; }
    }

    [Fact]
    public void An_entry_without_a_picture_is_not_shown()
    {
        using var t = new SaveTestHost();
        t.PromoController((9, "https://a.example/9", false));
        // Id 9 needs sprite index 8, but only indexes 0 and 1 exist. The entry is unclicked, so
        // the missing picture is the only reason to hide it.
        var p = Picture(pictures: 2);
        p.refreshPromoData();
        Assert.Null(p.promo);
        Assert.False(p.promoImage!.SceneObject.ActiveSelf);
    }
}
