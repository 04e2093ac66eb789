/*
 * Puts the static registry of renderers and labels through 400 random steps and compares it after
 * each with a set worked out afresh from the objects' own flags. MakeBlock gives every object one
 * MeshRenderer and one WorldText, the loop toggles or copies one object, and AssertHoldsExactly
 * checks both lists. The seed fixes the sequence, so a failing step can be replayed.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Carom.Engine.Headless;
using Carom.Engine.Rendering;
using Carom.Engine.Scene;

namespace Carom.Engine.Tests.Rendering;

public sealed class RenderRegistryTests
{
    // Random enables, disables, deactivations and copies of registered objects: after every step the
    // registry holds exactly the active, enabled renderers and labels, each once, whatever order the
    // swap-outs left them in.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Registry_RandomEnableDisableAndCopies_HoldsExactlyTheLiveOnes(int seed)
    {
        using var host = new HeadlessHost();
        var random = new Random(seed);
        var objects = new List<SceneObject>();
        for (int i = 0; i < 8; i++)
        {
            objects.Add(MakeBlock(i));
        }

        for (int step = 0; step < 400; step++)
        {
            SceneObject obj = objects[random.Next(objects.Count)];
            switch (random.Next(4))
            {
                case 0:
                    // Switches the whole object, so its renderer and label leave or join together;
                    // the next two cases move one of them alone.
                    obj.SetActive(!obj.ActiveSelf);
                    break;
                case 1:
                    MeshRenderer renderer = obj.GetComponent<MeshRenderer>()!;
                    renderer.Enabled = !renderer.Enabled;
                    break;
                case 2:
                    WorldText text = obj.GetComponent<WorldText>()!;
                    text.Enabled = !text.Enabled;
                    break;
                default:
                    // Stops the scene at 40 objects; from then on this case changes nothing, but
                    // the lists are still checked.
                    if (objects.Count < 40)
                    {
                        // The copy starts with the kept index of its original.
                        objects.Add(SceneObject.Instantiate(obj));
                    }

                    break;
            }

            AssertHoldsExactly(MeshRenderer.Registry.Meshes, objects.Select(o => o.GetComponent<MeshRenderer>()!), step);
            AssertHoldsExactly(MeshRenderer.Registry.Texts, objects.Select(o => o.GetComponent<WorldText>()!), step);
        }
    }

    private static SceneObject MakeBlock(int i)
    {
        var obj = new SceneObject("block" + i);
        obj.AddComponent<MeshRenderer>();
        obj.AddComponent<WorldText>();
        return obj;
    }

    private static void AssertHoldsExactly<T>(List<T> registered, IEnumerable<T> all, int step)
        where T : Behaviour
    {
        HashSet<T> live = all.Where(b => b.Enabled && b.SceneObject.ActiveInHierarchy).ToHashSet();
        // SetEquals ignores repeats, so a list holding the same renderer twice would pass it; the
        // count has to be compared separately.
        Assert.True(registered.Count == registered.Distinct().Count(), $"a duplicate after step {step}");
        Assert.True(live.SetEquals(registered), $"registry differs from the live set after step {step}");
    }
}
