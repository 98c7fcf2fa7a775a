/*
 * Checks how JsonFields turns an object's public fields into JSON and back. Record gathers the
 * awkward cases, such as names that differ by case, an enum, a null, a nested object and a
 * property. The tests cover writing, reading into defaults, overwriting an existing object and
 * cloning, and compare either exact text or single fields.
 */
using Quorlin.Engine;

namespace Quorlin.Engine.Tests.Serialization;

public sealed class JsonFieldsTests
{
    public enum Race { Human, Elf, Dwarf }

    public sealed class Wardrobe
    {
        public int Hair = 2;
        public List<int> Bought = [];
    }

    // Shaped like the stored player record: the keys are the field names as they stand.
    public sealed class Record
    {
        public int coins = 10;
        public int forks;
        /// <summary>
        /// Differs from the field above by case alone, so keys have to be matched case-sensitively.
        /// </summary>
        public int Forks;
        public string WardrobecurrentRace = "human";
        public string? nickname;
        public Race race = Race.Elf;
        public float volume = 0.5f;
        public long lastSeen;
        public Wardrobe wardrobe = new();
        public int[] hearts = [];
        public string Shown { get; set; } = "properties are not data";
    }

    [Fact]
    public void A_record_is_written_as_its_fields_under_their_own_names()
    {
        // 1L << 40 is 1099511627776, too large for an int; Dwarf is written as its number, 2.
        var record = new Record { forks = 1, Forks = 2, race = Race.Dwarf, volume = 0.1f, lastSeen = 1L << 40, hearts = [3, 4] };
        record.wardrobe.Bought.Add(7);

        var json = JsonFields.ToJson(record);

        Assert.Equal(
            """{"coins":10,"forks":1,"Forks":2,"WardrobecurrentRace":"human","nickname":null,"race":2,"volume":0.1,"lastSeen":1099511627776,"wardrobe":{"Hair":2,"Bought":[7]},"hearts":[3,4]}""",
            json);
        // Record has no equality by value, so the round trip is compared as text.
        Assert.Equal(json, JsonFields.ToJson(JsonFields.FromJson<Record>(json)));
    }

    [Fact]
    public void Keys_the_text_leaves_out_keep_their_defaults_and_unknown_keys_are_ignored()
    {
        // FORKS matches neither forks nor Forks and is ignored. The nested wardrobe names Bought
        // alone, so Hair keeps its default of 2.
        var record = JsonFields.FromJson<Record>("""{"Forks":3,"FORKS":9,"retired":true,"wardrobe":{"Bought":[1]}}""");

        Assert.Equal((0, 3, 10), (record.forks, record.Forks, record.coins));
        Assert.Equal(Race.Elf, record.race);
        Assert.Equal(2, record.wardrobe.Hair);
        Assert.Equal([1], record.wardrobe.Bought);
    }

    [Fact]
    public void Overwrite_changes_only_what_the_text_names_and_a_clone_shares_nothing()
    {
        var record = new Record { coins = 40, nickname = "Zeph" };
        record.wardrobe.Hair = 5;

        // The nested wardrobe is merged, not replaced by a new one: Hair stays 5, where a fresh
        // Wardrobe would have 2.
        JsonFields.Overwrite("""{"forks":1,"wardrobe":{"Bought":[2]}}""", record);
        var clone = JsonFields.Clone(record);
        // Added after cloning, so a shared list would show the 3 in the record too.
        clone.wardrobe.Bought.Add(3);

        Assert.Equal((40, "Zeph", 1, 5), (record.coins, record.nickname, record.forks, record.wardrobe.Hair));
        Assert.Equal([2], record.wardrobe.Bought);
        Assert.Equal([2, 3], clone.wardrobe.Bought);
    }
}
