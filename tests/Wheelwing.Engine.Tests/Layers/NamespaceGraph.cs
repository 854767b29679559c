/*
 * Finds out by reflection how the namespaces of an assembly depend on each other. UsedTypes does
 * the collecting for one type, with BodyTypes decoding the method bodies. Build folds the result
 * into a graph by namespace, and Cycles searches such a graph for groups that depend on each other
 * in a ring. UpwardEdges walks the same types but keeps the uses that break a given layer order,
 * along with the types responsible. The opcode table is the one piece of shared state; it is
 * filled at type initialisation and afterwards just read.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Wheelwing.Engine.Tests.Layers;

/// <summary>
/// Which namespaces of an assembly use which others: every type named in a signature, a base type, an attribute or
/// a method body (read from the IL), by the namespace of the type that names it.
/// </summary>
public static class NamespaceGraph
{
    /// <summary>
    /// Keyed by the signed 16-bit opcode value. Two-byte opcodes therefore have negative keys:
    /// 0xFE01 is stored as -511, and BodyTypes has to build its lookup value the same way.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>
    /// DeclaredOnly leaves inherited members out, so a member counts for the type that declares it
    /// and not again for each subclass.
    /// </summary>
    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance
        | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>Edges from each namespace of the assembly to the others of it that it uses (under <paramref name="prefix"/>).</summary>
    public static Dictionary<string, SortedSet<string>> Build(Assembly assembly, string prefix)
    {
        var graph = new Dictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        foreach (var type in assembly.GetTypes())
        {
            string? from = NamespaceOf(type);
            // Namespace is null for types in the global namespace; those are skipped.
            if (from is null || !from.StartsWith(prefix, StringComparison.Ordinal)) continue;
            // The node is made before any edge is known, so a namespace that uses no other still
            // appears as a key.
            if (!graph.TryGetValue(from, out var edges)) graph[from] = edges = new SortedSet<string>(StringComparer.Ordinal);
            foreach (var used in UsedTypes(type))
            {
                string? to = NamespaceOf(used);
                // Uses within the same namespace are dropped, so the graph has no self-edges; the
                // assembly check drops framework and library types.
                if (to is not null && to != from && to.StartsWith(prefix, StringComparison.Ordinal) && used.Assembly == assembly) edges.Add(to);
            }
        }
        // Cycles looks up graph[w] for each target, so each one must be a key. ToList takes a copy
        // first, because the loop adds to the dictionary being read.
        foreach (var to in graph.Values.SelectMany(e => e).ToList())
            graph.TryAdd(to, new SortedSet<string>(StringComparer.Ordinal));
        return graph;
    }

    /// <summary>The groups of namespaces that reach each other (strongly connected, more than one member).</summary>
    public static List<List<string>> Cycles(Dictionary<string, SortedSet<string>> graph)
    {
        // Tarjan's algorithm; the graphs are a dozen nodes, so recursion is fine.
        var index = new Dictionary<string, int>();
        // The lowest visit number found reachable from a node through nodes still on the stack.
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var onStack = new HashSet<string>();
        var result = new List<List<string>>();
        int next = 0;
        void Visit(string v)
        {
            index[v] = low[v] = next++;
            stack.Push(v);
            onStack.Add(v);
            foreach (var w in graph[v])
            {
                // An unvisited neighbour is explored first and passes its low value up. One still
                // on the stack closes a ring. One already popped belongs to a finished group and
                // must not lower the value.
                if (!index.TryGetValue(w, out int seen)) { Visit(w); low[v] = System.Math.Min(low[v], low[w]); }
                else if (onStack.Contains(w)) low[v] = System.Math.Min(low[v], seen);
            }
            // A node that reaches an earlier one is not the head of its group; it stays on the
            // stack until that head pops it.
            if (low[v] != index[v]) return;
            var group = new List<string>();
            string x;
            // For A -> B -> A, A gets 0 and B gets 1, and the edge back lowers B to 0. B returns,
            // and A, whose low equals its index, pops B and then itself.
            do { x = stack.Pop(); onStack.Remove(x); group.Add(x); } while (x != v);
            // A namespace alone in its group is in no ring and is left out; sorting makes the
            // group's text stable.
            if (group.Count > 1) { group.Sort(StringComparer.Ordinal); result.Add(group); }
        }
        // The starting order is fixed by name, so the result does not depend on dictionary order.
        foreach (var v in graph.Keys.OrderBy(k => k, StringComparer.Ordinal))
            if (!index.ContainsKey(v)) Visit(v);
        return result;
    }

    /// <summary>A use of a type in a higher layer (or of a namespace in no layer): who uses what.</summary>
    public readonly record struct Upward(string From, string To, Type User, Type Used)
    {
        /// <summary>
        /// UpwardEdges also uses this text as its key for duplicates and for sorting, so the format
        /// decides which uses count as the same.
        /// </summary>
        public override string ToString() => $"{From} -> {To}: {User.Name} uses {Used.Name}";
    }

    /// <summary>Every use of a type from a lower layer of a higher one; layers are the first namespace part below <paramref name="prefix"/>.</summary>
    public static List<Upward> UpwardEdges(Assembly assembly, string prefix, IReadOnlyList<string> layersBottomUp)
    {
        int Layer(string ns)
        {
            // The extra 1 skips the dot: with prefix "A.B", "A.B.Gui.Text" leaves "Gui.Text" and
            // so the layer "Gui". The prefix itself leaves an empty string.
            string rest = ns.Length > prefix.Length ? ns[(prefix.Length + 1)..] : "";
            string top = rest.Split('.')[0];
            for (int i = 0; i < layersBottomUp.Count; i++)
                if (layersBottomUp[i] == top) return i;
            return -1;
        }
        return UpwardEdges(assembly, prefix, Layer);
    }

    /// <summary>Every use of a type from a lower layer of a higher one, by <paramref name="layer"/> of each namespace (-1: in none).</summary>
    public static List<Upward> UpwardEdges(Assembly assembly, Func<string, int> layer) => UpwardEdges(assembly, "", layer);

    private static List<Upward> UpwardEdges(Assembly assembly, string prefix, Func<string, int> Layer)
    {
        // Keyed by the printed text, so many uses between the same two outer types give one entry.
        var found = new Dictionary<string, Upward>(StringComparer.Ordinal);
        foreach (var type in assembly.GetTypes())
        {
            string? from = NamespaceOf(type);
            if (from is null || !from.StartsWith(prefix, StringComparison.Ordinal)) continue;
            foreach (var used in UsedTypes(type))
            {
                string? to = NamespaceOf(used);
                if (to is null || to == from || used.Assembly != assembly || !to.StartsWith(prefix, StringComparison.Ordinal)) continue;
                int a = Layer(from), b = Layer(to);
                // A use is reported if either side has no layer, or if the used layer is strictly
                // higher. Two namespaces in the same layer may use each other.
                if (a < 0 || b < 0 || b > a)
                {
                    // Nested types are reported under their outermost type, which is the name a
                    // reader can look up and an allow-list can match.
                    var e = new Upward(from, to, Outer(type), Outer(used));
                    found.TryAdd(e.ToString(), e);
                }
            }
        }
        return [.. found.Values.OrderBy(e => e.ToString(), StringComparer.Ordinal)];
    }

    private static Type Outer(Type t)
    {
        while (t.DeclaringType is { } d) t = d;
        return t;
    }

    private static string? NamespaceOf(Type t)
    {
        // A type parameter such as T is declared by a type or method of its own, but naming it is
        // no use of another namespace.
        if (t.IsGenericParameter) return null;
        return Outer(t).Namespace;
    }

    /// <summary>Every type <paramref name="type"/> names: in its signatures, base types, attributes and method bodies.</summary>
    public static IReadOnlySet<Type> TypesUsedBy(Type type) => UsedTypes(type);

    /// <summary>
    /// The returned set also holds constructed types, arrays and type parameters; callers filter
    /// these by namespace and assembly.
    /// </summary>
    private static HashSet<Type> UsedTypes(Type type)
    {
        var seen = new HashSet<Type>();
        void Add(Type? t)
        {
            // The set doubles as the visited check, which ends the recursion when generic
            // arguments lead back to a type already seen.
            if (t is null || !seen.Add(t)) return;
            // Arrays, by-ref types and pointers are unwrapped. List<Foo[]> thus adds itself,
            // List<>, Foo[] and Foo.
            if (t.HasElementType) Add(t.GetElementType());
            if (t.IsGenericType && !t.IsGenericTypeDefinition)
            {
                Add(t.GetGenericTypeDefinition());
                foreach (var a in t.GetGenericArguments()) Add(a);
            }
        }
        Add(type.BaseType);
        // GetInterfaces also returns interfaces that come from base types, so those are counted
        // here too.
        foreach (var i in type.GetInterfaces()) Add(i);
        foreach (var a in type.CustomAttributes) Add(a.AttributeType);
        foreach (var f in type.GetFields(All)) Add(f.FieldType);
        foreach (var p in type.GetProperties(All)) Add(p.PropertyType);
        foreach (var e in type.GetEvents(All)) Add(e.EventHandlerType);
        // Constructors are not among GetMethods and are added separately; property and event
        // accessors are, so their bodies get read.
        var methods = type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All));
        foreach (var m in methods)
        {
            if (m is MethodInfo mi) Add(mi.ReturnType);
            foreach (var p in m.GetParameters()) Add(p.ParameterType);
            var body = m.GetMethodBody();
            // Abstract and extern methods have no IL body, so their signature is all there is to
            // read.
            if (body is null) continue;
            foreach (var l in body.LocalVariables) Add(l.LocalType);
            foreach (var t in BodyTypes(m, body.GetILAsByteArray()!)) Add(t);
        }
        return seen;
    }

    // The types and members an IL stream names (calls, fields, casts, tokens).
    private static IEnumerable<Type> BodyTypes(MethodBase method, byte[] il)
    {
        var module = method.Module;
        // Tokens inside generic code can refer to type parameters, and ResolveMember needs the
        // arguments of the surrounding type and method to resolve them.
        Type[]? typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        Type[]? methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int i = 0;
        while (i < il.Length)
        {
            // 0xFE introduces a two-byte opcode; the cast gives the same signed key as the table.
            // Afterwards i points at the operand.
            short value = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
            i += il[i] == 0xFE ? 2 : 1;
            var op = OpCodesByValue[value];
            // The operand must be skipped exactly, or the following bytes would be read as
            // opcodes. A switch holds a count and then one 4-byte target per case, so three cases
            // take 4 + 4 * 3 = 16 bytes.
            int size = op.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, i),
                _ => 4,
            };
            if (op.OperandType is OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineType or OperandType.InlineTok)
            {
                int token = BitConverter.ToInt32(il, i);
                // Declared outside the try because C# forbids yield return inside a try block that
                // has a catch.
                MemberInfo? member = null;
                try
                {
                    // A token that cannot be resolved leaves member null; the switch then yields
                    // nothing and the scan goes on behind the operand.
                    member = module.ResolveMember(token, typeArgs, methodArgs);
                }
                catch (ArgumentException)
                {
                }
                switch (member)
                {
                    case Type t: yield return t; break;
                    case FieldInfo f:
                        if (f.DeclaringType is { } fd) yield return fd;
                        yield return f.FieldType;
                        break;
                    case MethodBase mb:
                        // A call yields the declaring type and any generic method arguments, not
                        // the callee's parameter or return types.
                        if (mb.DeclaringType is { } md) yield return md;
                        if (mb is MethodInfo { IsGenericMethod: true } g)
                            foreach (var a in g.GetGenericArguments()) yield return a;
                        break;
                }
            }
            i += size;
        }
    }
}
