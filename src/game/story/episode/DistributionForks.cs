using Quorlin.Engine;
using Tavrin;

/// <summary>Moves forks saved in the older flat list into the per-episode lists, once per scene that carries it.</summary>
public sealed class DistributionForks : Component
{
    const char Separator = ';';

    static readonly RunLocal<DistributionForks?> s_instance = new();

    // One entry per story id; each entry's list holds one text per episode, the fork names of its choices joined by ';'.
    // The three tables give the alternatives of each choice by position: the first table wins over the second, the second over the third.
    public List<Forks> Forks1 = [];
    public List<Forks> Forks2 = [];
    public List<Forks> Forks3 = [];
    public string[] AllForks1 = [];
    public string[] AllForks2 = [];
    public string[] AllForks3 = [];

    public static DistributionForks? Instance => s_instance.Value is { IsAlive: true } live ? live : null;

    protected override void OnCreate()
    {
        KeptSingleton.Claim(s_instance, this);
        Distribution();
    }

    public void Distribution()
    {
        for (var s = 0; s < Forks1.Count; s++)
        {
            var record = Player.GetPurchasedItems(s);
            var old = record.forks ??= [];
            record.Forks ??= [];
            if (s >= record.Forks.Count) record.Forks.Add(new Forks());

            for (var e = 0; e < Forks1[s].forks.Count; e++)
            {
                var names1 = Names(Forks1, s, e);
                var names2 = Names(Forks2, s, e);
                var names3 = Names(Forks3, s, e);
                AllForks1 = names1;
                AllForks2 = names2;
                AllForks3 = names3;

                foreach (var name in names1)
                    if (old.Remove(name)) record.AddFork(name, e);

                for (var i = 0; i < names2.Length; i++)
                {
                    if (!old.Remove(names2[i])) continue;
                    if (!Held(record, names1, i, e)) record.AddFork(names2[i], e);
                }

                for (var i = 0; i < names3.Length; i++)
                {
                    if (!old.Remove(names3[i])) continue;
                    if (!Held(record, names1, i, e) && !Held(record, names2, i, e)) record.AddFork(names3[i], e);
                }
            }
        }
    }

    static string[] Names(List<Forks> table, int story, int episode) =>
        story < table.Count && episode < table[story].forks.Count ? table[story].forks[episode].Split(Separator) : [];

    // A table shorter than the first at this choice has no alternative there.
    static bool Held(PurchasedItems record, string[] names, int position, int episode) =>
        position < names.Length && record.GotFork(names[position], episode);
}
