/*
 * Drives ContactPairs through random operations and mirrors each one in a dictionary that says
 * which index pairs exist and whether they rest. A round picks two colliders, looks up their slot
 * and makes at most one change to both sides. It then scans all index pairs and compares counts,
 * lookups in both argument orders, stored colliders and the awake/resting split. Every fourth
 * round or so forces the ground as partner, so collider 0 gathers far more pairs than the rest.
 */
using Engine.Core;
using Engine.Physics;
using EngineHarness = Engine.Harness.Harness;

namespace Engine.Tests.Physics;

public sealed class ContactPairsTests
{
    /// <summary>
    /// Random adds, removals, rests and wakes on colliders of which one (the ground) pairs with nearly every other,
    /// checked after every operation against a plain set: every pair is found at a slot that holds it, awake pairs
    /// stand before resting ones, and pairs never added are not found.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Pairs_moved_between_slots_by_any_sequence_of_changes_are_still_found_where_they_stand(int seed)
    {
        using var h = new EngineHarness();
        Collider[] colliders = Enumerable.Range(0, 14).Select(i => (Collider)new SceneObject("C" + i).AddComponent<SphereCollider>()).ToArray();
        var pairs = new ContactPairs(trigger: false);
        // Keys hold the lower index first, so (5, 2) and (2, 5) share one entry.
        var model = new Dictionary<(int, int), bool>(); // pair -> resting
        var rng = new System.Random(seed);

        for (int op = 0; op < 4000; op++)
        {
            int i = rng.Next(colliders.Length), j = rng.Next(4) == 0 ? 0 : rng.Next(colliders.Length);
            if (i == j)
                continue;
            (int, int) key = (Math.Min(i, j), Math.Max(i, j));
            // Looked up afresh each round, because a slot stays meaningful only until the next
            // change; negative means the pair is absent.
            int slot = pairs.Find(colliders[i], colliders[j]);
            // The guards respect the preconditions: only an absent pair is added, and only an
            // awake one is removed or rested. A roll whose guard fails, such as 0 on an awake
            // pair, changes nothing, but the checks still run.
            switch (rng.Next(5))
            {
                case 0 or 1 when slot < 0:
                    pairs.Add(colliders[i], colliders[j], counted: null);
                    model[key] = false;
                    break;
                case 2 when slot >= 0 && !model[key]:
                    pairs.RemoveAwake(slot);
                    model.Remove(key);
                    break;
                case 3 when slot >= 0 && !model[key]:
                    pairs.Rest(slot);
                    model[key] = true;
                    break;
                case 4:
                    // Wakes by collider, not by slot, so the model must mark all pairs containing
                    // i as awake, whether or not (i, j) exists.
                    pairs.Wake(colliders[i]);
                    foreach ((int, int) k in model.Keys.Where(k => k.Item1 == i || k.Item2 == i).ToList())
                        model[k] = false;
                    break;
                case 0 or 1 when slot >= 0 && model[key]:
                    pairs.WakeAt(slot);
                    model[key] = false;
                    break;
            }

            Assert.Equal(model.Count, pairs.Count);
            Assert.Equal(model.Count(p => !p.Value), pairs.Awake);
            for (int a = 0; a < colliders.Length; a++)
                for (int b = a + 1; b < colliders.Length; b++)
                {
                    int found = pairs.Find(colliders[a], colliders[b]);
                    Assert.Equal(found, pairs.Find(colliders[b], colliders[a]));
                    if (!model.TryGetValue((a, b), out bool resting))
                    {
                        Assert.Equal(-1, found);
                        continue;
                    }
                    Assert.InRange(found, 0, pairs.Count - 1);
                    ContactPairs.Pair p = pairs[found];
                    // Pairs are added in the random order i, j while the scan uses a < b, so
                    // either order of A and B is accepted.
                    Assert.True(ReferenceEquals(p.A, colliders[a]) && ReferenceEquals(p.B, colliders[b])
                        || ReferenceEquals(p.A, colliders[b]) && ReferenceEquals(p.B, colliders[a]));
                    // With five pairs of which three are awake, slots 0 to 2 must be awake and 3
                    // to 4 resting.
                    Assert.Equal(resting, found >= pairs.Awake);
                }
        }
    }
}
