/*
 * Checks the item catalogue and the player's item record against an in-test host whose storage can
 * be read and overwritten as plain text. A record test creates the host first, because a new
 * record reads whatever the host's storage holds at that moment. It then changes the record by
 * unlocking, activating or updating, saves it, and compares the exact stored text or reads it
 * through another copy. Copies made in one run share their items, so several tests keep two alive
 * to see what one learns from the other. The catalogue tests load either the authored items or a
 * small JSON text and check lookups, lists and refusals.
 */
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.Backend;
using Quillon.Game.Tests.Support;
using C = Quillon.Game.Progression.Champions.ChampionInfo.Character;
using T = Quillon.Game.Progression.Items.CusItem.TypeEnum;

namespace Quillon.Game.Tests.Progression;

/// <summary>The item catalogue and the player's item record: its stored form, its operations and its sharing within a run.</summary>
public sealed class CusItemsTests
{
    /// <summary>
    /// The storage key the record lives under. A text that cannot be read is moved to this key plus
    /// the backup suffix and a number starting at 1.
    /// </summary>
    private const string Key = PlayerCustomizationsJSON.PREF;

    /// <summary>
    /// The stored form is compared character by character, so the key order id, unlocked, t, c and
    /// the numeric enum values are part of what must stay stable: changing either alters the text
    /// players already have stored.
    /// </summary>
    [Fact]
    public void A_newly_unlocked_logo_is_stored_in_the_compact_list_form_and_reads_back_the_same()
    {
        var host = new AppTestHost();
        var record = new PlayerCustomizationsJSON();
        record.UnlockItem("logo_star", T.logos);
        record.Save();

        // Here t 4 is logos, and c is null rather than an empty list because no champion has
        // activated the item yet.
        Assert.Equal("[{\"id\":\"logo_star\",\"unlocked\":true,\"t\":4,\"c\":null}]", host.Storage.GetString(Key));

        record.UnlockItem("jub_spin", T.jubilations);
        record.ActivateItem(C.Surfer, T.jubilations, "jub_spin");
        record.ActivateItem(C.Kicker, T.jubilations, "jub_spin");
        record.Save();
        string stored = host.Storage.GetString(Key);
        // The champions in c stand in the order of activation, not of their numbers: Surfer (13)
        // was activated before Kicker (0), which gives [13,0].
        Assert.Equal("[{\"id\":\"logo_star\",\"unlocked\":true,\"t\":4,\"c\":null},{\"id\":\"jub_spin\",\"unlocked\":true,\"t\":3,\"c\":[13,0]}]", stored);

        host.Storage.SetString(Key, "[]");
        host.Storage.SetString(Key, stored);
        // The new copy starts from the stored text alone, and both ways of writing it out must
        // give that text back unchanged.
        var again = new PlayerCustomizationsJSON();
        Assert.Equal(stored, PlayerCustomizationsJSON.ToStoredText(again.items));
        Assert.Equal(stored, again.GetJSON());
    }

    /// <summary>
    /// Each pair is the stored text and the text written from it. Absent keys fall back to id null,
    /// unlocked false, t 0 and c null, so even an empty object is a readable item and does not make
    /// the whole record unreadable.
    /// </summary>
    [Theory]
    [InlineData("[{\"c\":[2],\"t\":1,\"unlocked\":true,\"id\":\"hat\"}]", "[{\"id\":\"hat\",\"unlocked\":true,\"t\":1,\"c\":[2]}]")]
    [InlineData("[{\"id\":\"hat\"}]", "[{\"id\":\"hat\",\"unlocked\":false,\"t\":0,\"c\":null}]")]
    [InlineData("[{}]", "[{\"id\":null,\"unlocked\":false,\"t\":0,\"c\":null}]")]
    [InlineData("[]", "[]")]
    public void Keys_come_in_any_order_and_a_missing_one_reads_as_the_empty_records(string stored, string written)
    {
        var host = new AppTestHost();
        host.Storage.SetString(Key, stored);

        Assert.Equal(written, PlayerCustomizationsJSON.ToStoredText(new PlayerCustomizationsJSON().items));
    }

    /// <summary>
    /// The older form wraps the items in an object and uses the long keys type and champions. A
    /// type may be a number or a name, so "Jubilations" becomes 3; an empty champions list becomes
    /// null, [3,5] is carried over, and null items give an empty list.
    /// </summary>
    [Theory]
    [InlineData("{\"items\":[{\"id\":\"hat\",\"unlocked\":true,\"type\":1,\"champions\":[]},{\"id\":\"cap\",\"unlocked\":true,\"type\":4,\"champions\":[3,5]}]}",
        "[{\"id\":\"hat\",\"unlocked\":true,\"t\":1,\"c\":null},{\"id\":\"cap\",\"unlocked\":true,\"t\":4,\"c\":[3,5]}]")]
    [InlineData("{\"items\":[{\"id\":\"dance\",\"unlocked\":false,\"type\":\"Jubilations\"}]}", "[{\"id\":\"dance\",\"unlocked\":false,\"t\":3,\"c\":null}]")]
    [InlineData("{\"items\":null}", "[]")]
    public void The_older_object_form_is_read_once_and_written_back_in_the_list_form(string older, string rewritten)
    {
        var host = new AppTestHost();
        host.Storage.SetString(Key, older);

        // Constructing the record is enough to convert the storage, with no call to Save. The
        // second construction meets the list form and must leave it as it is.
        _ = new PlayerCustomizationsJSON();
        Assert.Equal(rewritten, host.Storage.GetString(Key));
        _ = new PlayerCustomizationsJSON();
        Assert.Equal(rewritten, host.Storage.GetString(Key));
        // The older form counts as readable, so converting it must not leave a backup behind.
        Assert.False(host.Storage.HasKey(Key + UnreadableRecord.BackupSuffix + "1"));
    }

    /// <summary>
    /// The cases fail at different depths: broken JSON, a bare number, a list of numbers, a type
    /// (9) and a champion (18) outside their enums, a numeric id, and an object whose items is no
    /// list. One bad item is enough to set the whole text aside.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("7")]
    [InlineData("[1, 2]")]
    [InlineData("[{\"id\":\"hat\",\"t\":9}]")]
    [InlineData("[{\"id\":\"hat\",\"t\":4,\"c\":[18]}]")]
    [InlineData("[{\"id\":5}]")]
    [InlineData("{\"items\":7}")]
    public void Unreadable_text_is_kept_aside_before_the_record_starts_empty_and_survives_the_next_save(string unreadable)
    {
        var host = new AppTestHost();
        host.Storage.SetString(Key, unreadable);

        var record = new PlayerCustomizationsJSON();
        Assert.Empty(record.items);
        record.UnlockItem("logo_star", T.logos);
        record.Save();
        // By now the storage holds the readable text just saved, so this further construction must
        // not set anything aside; that is why no backup numbered 2 may exist.
        _ = new PlayerCustomizationsJSON();

        Assert.Equal(unreadable, host.Storage.GetString(Key + UnreadableRecord.BackupSuffix + "1"));
        Assert.False(host.Storage.HasKey(Key + UnreadableRecord.BackupSuffix + "2"));
        Assert.Equal("[{\"id\":\"logo_star\",\"unlocked\":true,\"t\":4,\"c\":null}]", host.Storage.GetString(Key));
        Assert.Contains(host.Log.Messages, m => m.Contains("UnreadableRecord: the stored \"" + Key + "\" could not be read", StringComparison.Ordinal));
    }

    [Fact]
    public void Two_copies_alive_at_once_keep_both_changes()
    {
        var host = new AppTestHost();
        // Both copies are made before either changes anything. If each kept its own items, the
        // second save would write a list without logo_star and the first unlock would be lost.
        var first = new PlayerCustomizationsJSON();
        var second = new PlayerCustomizationsJSON();

        first.UnlockItem("logo_star", T.logos);
        first.Save();
        second.UnlockItem("jub_spin", T.jubilations);
        second.ActivateItem(C.Runner, T.jubilations, "jub_spin");
        second.Save();

        Assert.Equal("[{\"id\":\"logo_star\",\"unlocked\":true,\"t\":4,\"c\":null},{\"id\":\"jub_spin\",\"unlocked\":true,\"t\":3,\"c\":[1]}]", host.Storage.GetString(Key));
        // The first copy sees the activation made through the second without being constructed
        // again.
        Assert.Equal("jub_spin", first.GetActiveItemForCharacter(C.Runner, T.jubilations).id);
    }

    [Fact]
    public void Text_stored_from_outside_is_read_again_by_the_next_copy()
    {
        var host = new AppTestHost();
        var early = new PlayerCustomizationsJSON();
        early.UnlockItem("logo_star", T.logos);
        early.Save();

        // This write goes straight to storage, past the record, so the items held in memory no
        // longer match the stored text.
        host.Storage.SetString(Key, "[{\"id\":\"hat\",\"unlocked\":true,\"t\":1,\"c\":null}]");

        Assert.True(new PlayerCustomizationsJSON().GetItem("hat", T.skins).unlocked);
        // The older copy is affected too: once a new copy has read the changed text, the logo
        // unlocked earlier is gone from both.
        Assert.False(early.GetItem("logo_star", T.logos).unlocked);
    }

    /// <summary>
    /// A champion has at most one active item per type. After the first three activations logo a
    /// holds Boxer and Yoga; activating b for Boxer takes only Boxer out of a, leaving Yoga, while
    /// the celebration that is also called a keeps Boxer because its type differs.
    /// </summary>
    [Fact]
    public void Activating_a_second_logo_moves_the_champion_and_unlocking_keeps_the_champions_of_an_active_item()
    {
        _ = new AppTestHost();
        var record = new PlayerCustomizationsJSON();
        record.UnlockItem("a", T.logos);
        record.UnlockItem("b", T.logos);
        record.UnlockItem("a", T.jubilations);
        record.ActivateItem(C.Boxer, T.logos, "a");
        record.ActivateItem(C.Boxer, T.jubilations, "a");
        record.ActivateItem(C.Yoga, T.logos, "a");

        record.ActivateItem(C.Boxer, T.logos, "b");
        // Unlocking an item again must not reset its champions, or Yoga would lose the active
        // logo.
        record.UnlockItem("a", T.logos);

        Assert.Equal([C.Yoga], record.GetItem("a", T.logos).c!);
        Assert.Equal([C.Boxer], record.GetItem("b", T.logos).c!);
        Assert.Equal("b", record.GetActiveItemForCharacter(C.Boxer, T.logos).id);
        Assert.Equal("a", record.GetActiveItemForCharacter(C.Boxer, T.jubilations).id);
        // With nothing active the result is an empty item whose id is null, not a null reference,
        // so callers have to test the id.
        Assert.Null(record.GetActiveItemForCharacter(C.Racer, T.logos).id);
    }

    [Fact]
    public void Id_and_type_together_are_the_key_and_a_pair_stored_twice_is_updated_twice_and_read_from_the_first()
    {
        var host = new AppTestHost();
        // The pair x and logos is stored twice, around a celebration with the same id. Reading
        // takes the first match, so the champion is 1 (Runner) and not 2.
        host.Storage.SetString(Key, "[{\"id\":\"x\",\"unlocked\":false,\"t\":4,\"c\":[1]},{\"id\":\"x\",\"unlocked\":true,\"t\":3,\"c\":null},{\"id\":\"x\",\"unlocked\":false,\"t\":4,\"c\":[2]}]");
        var record = new PlayerCustomizationsJSON();

        Assert.Equal([C.Runner], record.GetItem("x", T.logos).c!);
        Assert.True(record.GetItem("x", T.jubilations).unlocked);
        Assert.False(record.GetItem("x", T.skins).unlocked);
        // Ids are compared with case, so X finds nothing and gives the empty item.
        Assert.Null(record.GetItem("X", T.logos).id);

        // The update replaces both logos entries and leaves the celebration between them alone.
        // Since both now carry the same content, it no longer matters which of them a lookup
        // finds.
        record.UpdateItem(new PlayerCustomizationsJSON.Item { id = "x", unlocked = true, t = T.logos, c = [C.Surfer] });

        Assert.Equal("[{\"id\":\"x\",\"unlocked\":true,\"t\":4,\"c\":[13]},{\"id\":\"x\",\"unlocked\":true,\"t\":3,\"c\":null},{\"id\":\"x\",\"unlocked\":true,\"t\":4,\"c\":[13]}]",
            PlayerCustomizationsJSON.ToStoredText(record.items));
    }

    [Fact]
    public void Activating_an_item_the_record_does_not_hold_leaves_the_champion_with_none_and_logs_it()
    {
        var host = new AppTestHost();
        var record = new PlayerCustomizationsJSON();
        record.UnlockItem("a", T.logos);
        record.ActivateItem(C.Rugby, T.logos, "a");

        // The champion is taken off the current logo although the new id is not found, so Rugby
        // ends with no logo at all. The list of a is then empty rather than null, and no entry is
        // created for ghost.
        record.ActivateItem(C.Rugby, T.logos, "ghost");

        Assert.Null(record.GetActiveItemForCharacter(C.Rugby, T.logos).id);
        Assert.Empty(record.GetItem("a", T.logos).c!);
        Assert.Null(record.GetItem("ghost", T.logos).id);
        Assert.Contains("<color=red>ERROR ActivateItem() item is null</color>", host.Log.Messages);
    }

    /// <summary>
    /// Either condition is enough: an email login at any number of wins, or more than 1000 wins
    /// with another login. The limit itself is excluded, so 1000 gives no copy and 1001 does.
    /// </summary>
    [Theory]
    [InlineData(1000, PlayerJSON.LoginMethod.Custom, false)]
    [InlineData(1001, PlayerJSON.LoginMethod.Custom, true)]
    [InlineData(0, PlayerJSON.LoginMethod.Email, true)]
    [InlineData(5000, PlayerJSON.LoginMethod.Facebook, true)]
    [InlineData(3, PlayerJSON.LoginMethod.Facebook, false)]
    public void The_backend_keeps_a_public_copy_for_email_logins_and_players_past_1000_wins(int wins, PlayerJSON.LoginMethod login, bool mirrored)
    {
        var host = new AppTestHost();
        var backend = host.AddLoggedInBackend();
        PlayerJSON.Instance.totalWins = wins;
        PlayerJSON.Instance.loginMethod = login;
        var record = new PlayerCustomizationsJSON();
        record.UnlockItem("logo_star", T.logos);

        record.Save();

        Assert.Equal("[{\"id\":\"logo_star\",\"unlocked\":true,\"t\":4,\"c\":null}]", host.Storage.GetString(Key));
        // The local save happens in both cases; only the public copy depends on the player.
        // Comparing the whole sequence also proves the copy is sent once, with the same text as
        // the local one.
        var expected = mirrored ? new[] { (Key, host.Storage.GetString(Key), PlayFabManager.UserDataPermission.Public) } : [];
        Assert.Equal(expected, backend.UserData.Where(d => d.Key == Key));
    }

    [Fact]
    public void In_the_basketball_edition_the_random_search_finds_only_the_first_champions_locked_items()
    {
        var host = new AppTestHost(basketball: true);
        var catalogue = CusItemsCatalogue.Load();
        // With true as the third argument the list spans all champions whatever champion is
        // passed, so narrowing it to Kicker is left to the search under test.
        var rare = catalogue.GetList(CusItem.RarityEnum.rare, T.logos, true, C.Kicker);
        var record = new PlayerCustomizationsJSON();

        // The search is random, so one draw would prove little; sixty draws must all land on
        // Kicker.
        var found = Enumerable.Range(0, 60).Select(_ => record.FindRandomLockedItemInList(rare)).ToList();

        Assert.All(found, item => Assert.Equal(C.Kicker, item!.Character));
        // Once Kicker's items are unlocked the search has nothing left, even though other
        // champions' items in the list are still locked. The logged count is that of the whole
        // list passed in, not of the items considered.
        foreach (var item in rare.Where(i => i.Character == C.Kicker)) record.UnlockItem(item.Id, item.Type);
        Assert.Null(record.FindRandomLockedItemInList(rare));
        Assert.Contains("ERROR, could not find random custom item. list: " + rare.Count + " rarity: rare type: logos", host.Log.Messages);
        Assert.Null(record.FindRandomLockedItemInList(null));
        Assert.Null(record.FindRandomLockedItemInList([]));
    }

    [Fact]
    public void In_the_main_edition_the_random_search_reaches_every_champions_items()
    {
        _ = new AppTestHost(basketball: false);
        var common = CusItemsCatalogue.Load().GetList(CusItem.RarityEnum.common, T.logos, true, C.Kicker);
        var record = new PlayerCustomizationsJSON();

        // Nothing is unlocked, so each draw yields an item. The 400 draws make it very unlikely
        // that a champion is missed by chance; fewer draws could make this test fail at random.
        var champions = Enumerable.Range(0, 400).Select(_ => record.FindRandomLockedItemInList(common)!.Character).ToHashSet();

        Assert.Equal(ChampionInfo.TotalChampions(), champions.Count);
    }

    [Fact]
    public void The_authored_catalogue_has_logos_and_celebrations_of_each_bag_rarity_for_every_champion_and_for_any()
    {
        _ = new AppTestHost();
        var catalogue = CusItemsCatalogue.Load();
        var rarities = new[] { CusItem.RarityEnum.common, CusItem.RarityEnum.rare, CusItem.RarityEnum.superrare };

        foreach (var type in new[] { T.logos, T.jubilations })
        {
            foreach (var rarity in rarities)
            {
                // Items open to any champion are discounted here, so each champion needs at least
                // one item of its own for each of the three rarities and both types.
                Assert.All(Enum.GetValues<ChampionInfo.Character>(), c => Assert.Contains(catalogue.GetList(rarity, type, false, c), i => !i.AnyCharacter));
            }

            Assert.Contains(catalogue.CusItemList, i => i.Type == type && i.AnyCharacter);
        }

        // An id may recur under another type, but the pair of id and type must be unique, because
        // the player's record finds items by that pair.
        Assert.Equal(catalogue.CusItemList.Count, catalogue.CusItemList.Select(i => (i.Id, i.Type)).Distinct().Count());
        Assert.All(catalogue.CusItemList.Where(i => i.Type == T.jubilations), i => Assert.Contains(i.Anim, Zozaz.Player.JubilationParameters));
        Assert.All(catalogue.CusItemList.Where(i => i.Type == T.logos), i => Assert.False(string.IsNullOrEmpty(i.Sprite) && string.IsNullOrEmpty(i.SpriteUrl)));
        // The description holds a backslash followed by the letter n, two characters and not a
        // line break; the details panel turns them into a new line when it shows the text.
        Assert.All(catalogue.CusItemList, i => Assert.Contains("\\n", i.Desc));
        Assert.Contains(catalogue.CusItemList, i => i.Type == T.skins);
        Assert.Contains(catalogue.CusItemList, i => i.Type == T.taunts);
        Assert.Contains(catalogue.CusItemList, i => i.Rarity == CusItem.RarityEnum.limitedEdition);
    }

    [Fact]
    public void Every_authored_logo_picture_is_one_the_match_can_spray()
    {
        using var match = new MatchDriver();
        var logos = CusItemsCatalogue.Load().CusItemList.Where(i => i.Type == T.logos).ToList();

        // Assert.All passes on an empty list, so this line keeps the test from succeeding when no
        // logos are loaded.
        Assert.NotEmpty(logos);
        Assert.All(logos, logo => Assert.NotNull(match.Driver.Engine.Resources.LoadPicture(logo.Sprite)));
    }

    /// <summary>
    /// Names are matched exactly: "Logos" with a capital and the number 4 written as text are both
    /// refused, though the player's older record accepts a capitalised type. The first case repeats
    /// an id within one type, which is the only repetition refused.
    /// </summary>
    [Theory]
    [InlineData("{\"items\":[{\"id\":\"a\",\"type\":\"logos\",\"sprite\":\"Logos/Mark\"},{\"id\":\"a\",\"type\":\"logos\",\"sprite\":\"Logos/Star\"}]}", "used by two logos")]
    [InlineData("{\"items\":[{\"id\":\"a\",\"type\":\"logos\"}]}", "neither a \"sprite\" nor a \"spriteUrl\"")]
    [InlineData("{\"items\":[{\"id\":\"a\",\"type\":\"jubilations\"}]}", "names no \"anim\"")]
    [InlineData("{\"items\":[{\"id\":\"a\",\"type\":\"Logos\"}]}", "no known \"type\"")]
    [InlineData("{\"items\":[{\"id\":\"a\",\"type\":\"4\"}]}", "no known \"type\"")]
    [InlineData("{\"items\":[{\"id\":\"a\",\"type\":\"skins\",\"rarity\":\"epic\"}]}", "no known \"rarity\"")]
    [InlineData("{\"items\":[{\"id\":\"a\",\"type\":\"skins\",\"character\":18}]}", "no known \"character\"")]
    [InlineData("{\"items\":[{\"type\":\"skins\"}]}", "no \"id\"")]
    public void A_catalogue_item_the_game_cannot_use_fails_the_load_naming_it(string json, string message)
    {
        var error = Assert.Throws<InvalidDataException>(() => CusItemsCatalogue.Load(json));
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void A_same_id_of_another_type_is_a_different_item_and_lookups_prefer_the_catalogue_over_collectibles()
    {
        _ = new AppTestHost();
        var catalogue = CusItemsCatalogue.Load("{\"items\":[{\"id\":\"a\",\"type\":\"skins\",\"character\":\"Boxer\",\"rarity\":\"rare\"},{\"id\":\"a\",\"type\":\"taunts\",\"anyCharacter\":true}]}");
        var collectible = new CusItem { Id = "nft", Type = T.logos, Rarity = CusItem.RarityEnum.thirdParty, SpriteUrl = "https://127.0.0.1/n.png" };
        var shadow = new CusItem { Id = "a", Type = T.logos, Rarity = CusItem.RarityEnum.rare, Character = C.Boxer };
        // The collectibles are set on the class and not on the loaded catalogue, yet the catalogue
        // loaded before this call finds them as well.
        CusItems.SetCusItemNftList([collectible, shadow]);

        // Three items are called a. A lookup by id alone returns the first authored one, the skin,
        // ahead of both the taunt and the collectible logo.
        Assert.Equal((T.skins, C.Boxer, CusItem.RarityEnum.rare), (catalogue.Get("a")!.Type, catalogue.Get("a")!.Character, catalogue.Get("a")!.Rarity));
        Assert.Same(collectible, catalogue.Get("nft"));
        Assert.Null(catalogue.Get("A"));
        // The first list ignores Kicker because its third argument is true, and so finds Boxer's
        // skin; the second asks for Boxer's logos only and finds the collectible. Collectibles
        // therefore appear in lists even where their id is shadowed in a lookup.
        Assert.Equal(["a", "a"], catalogue.GetList(CusItem.RarityEnum.rare, T.skins, true, C.Kicker).Concat(catalogue.GetList(CusItem.RarityEnum.rare, T.logos, false, C.Boxer)).Select(i => i.Id));
        // Two authored items and two collectibles; the shared id does not merge them.
        Assert.Equal(4, catalogue.GetCusItemList().Count());
        // Both name tables are indexed by the enum's number, so their order has to follow the
        // enum's.
        Assert.Equal(("Graffiti", "Super Rare"), (CusItem.TypeNames[(int)T.logos], CusItem.RarityNames[(int)CusItem.RarityEnum.superrare]));
    }
}
