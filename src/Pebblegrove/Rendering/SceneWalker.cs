/*
 * Hands nodes to a callback depth first, a parent before its children and siblings in list order,
 * which gives SceneRenderer its tree order.
 */
using Pebblegrove.Engine.Core;

namespace Pebblegrove.Rendering;

/// <summary>Visits every active node of every loaded scene in tree order, without allocating.</summary>
public static class SceneWalker
{
    public static void Walk(Runtime runtime, Action<Node> visit)
    {
        var scenes = runtime.Scenes;
        for (int s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].Roots;
            for (int r = 0; r < roots.Count; r++) Visit(roots[r], visit);
        }
    }

    private static void Visit(Node node, Action<Node> visit)
    {
        // An inactive node ends the descent, so its children aren't looked at.
        if (!node.ActiveInHierarchy) return;
        visit(node);
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], visit);
    }
}
