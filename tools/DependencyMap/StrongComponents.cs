/*
 * Splits a directed graph into groups whose nodes can all reach one another. Of walks depth-first
 * from each unvisited node: work holds the path being explored, stack the visited nodes whose
 * group is still open. A node out of successors passes its low value to its predecessor, and
 * PopComponent takes a finished group off the stack.
 */
namespace DependencyMap;

/// <summary>Tarjan's strongly connected components, iterative so a deep graph cannot overflow the stack.</summary>
public static class StrongComponents
{
    public static IReadOnlyList<IReadOnlyList<string>> Of(IEnumerable<string> nodes, Func<string, IEnumerable<string>> next)
    {
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var onStack = new HashSet<string>();
        var stack = new Stack<string>();
        var result = new List<IReadOnlyList<string>>();
        foreach (var start in nodes)
        {
            if (index.ContainsKey(start))
                continue;
            var work = new Stack<(string Node, IEnumerator<string> Next)>();
            Visit(start);
            while (work.Count > 0)
            {
                // The enumerator is boxed behind its interface, so this copy of the tuple advances
                // the one in work and the node resumes after its last successor.
                var (node, successors) = work.Peek();
                if (successors.MoveNext())
                {
                    var successor = successors.Current;
                    if (!index.ContainsKey(successor))
                        Visit(successor);
                    else if (onStack.Contains(successor))
                        low[node] = Math.Min(low[node], index[successor]);
                    continue;
                }
                work.Pop();
                if (work.Count > 0)
                    low[work.Peek().Node] = Math.Min(low[work.Peek().Node], low[node]);
                // With a -> b -> a, a gets index 0 and b 1; b's low falls to 0, so b stays on the
                // stack until a, whose low equals its index, takes both off.
                if (low[node] == index[node])
                    result.Add(PopComponent(node));
            }

            void Visit(string node)
            {
                index[node] = low[node] = index.Count;
                stack.Push(node);
                onStack.Add(node);
                work.Push((node, next(node).ToList().GetEnumerator()));
            }
        }
        return result;

        List<string> PopComponent(string root)
        {
            var component = new List<string>();
            string member;
            do
            {
                member = stack.Pop();
                onStack.Remove(member);
                component.Add(member);
            } while (member != root);
            component.Sort(StringComparer.Ordinal);
            return component;
        }
    }
}
