/*
 * Turns authored JSON into an HFSMRoot, the state graph that HFSMManager runs. LoadInto goes
 * through LoadFile, and LoadFile through Parse, which sets up one Builder and lets it walk the
 * JSON depth first. ReadLevel calls itself for nested states and appends to one shared States
 * list, so a state's index is fixed when it is added and a parent comes before its children.
 * Actions and decisions are made by class name through BotAssetTypes, so the classes a graph names
 * must be registered before loading. Input that fails a check ends in an exception, so no partly
 * built graph is returned.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Authoring;

namespace Quillon.Lockstep.Bots;

/// <summary>
/// Reads a bot graph from its JSON form (see data/bots/README.md). Everything is checked before the graph is
/// handed out: unknown classes or fields, duplicate or missing state names, transitions that leave their
/// level, and nesting deeper than an agent can follow.
/// </summary>
public static class HFSMGraphLoader
{
    /// <summary>
    /// IncludeFields lets JSON fill public fields as well as properties. Disallow makes a misspelt
    /// field name throw a JsonException, which Make reports with its place in the graph; by default
    /// the serializer would ignore it and leave the field at its initial value.
    /// </summary>
    private static readonly JsonSerializerOptions FieldOptions = new()
    {
        IncludeFields = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new FixedJsonConverter(), new JsonStringEnumConverter() },
    };

    /// <summary>
    /// A missing file or refused access surfaces as InvalidDataException, the same type Parse
    /// throws for malformed JSON, with the cause kept as the inner exception.
    /// </summary>
    public static HFSMRoot LoadFile(string path, BotAssetTypes types)
    {
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"Loading bot graph '{path}': the file cannot be read ({e.Message})", e);
        }

        return Parse(json, path, types);
    }

    /// <summary>Loads data/<paramref name="path"/>.json and adds it to the match's assets under that path, the reference game settings use.</summary>
    public static HFSMRoot LoadInto(AssetDatabase assets, string dataFolder, string path, BotAssetTypes types)
    {
        // Add comes after the load has succeeded, so a graph that fails its checks is not added to
        // the database.
        HFSMRoot root = LoadFile(AssetFolder.FileOf(dataFolder, path), types);
        assets.Add(path, root);
        return root;
    }

    public static HFSMRoot Parse(string json, string source, BotAssetTypes types)
    {
        JsonDocument document;
        try
        {
            // Comments and trailing commas are accepted because these files are written by hand;
            // strict JSON would refuse both.
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Loading bot graph '{source}': not valid JSON ({e.Message})", e);
        }

        // A JsonElement can be read only until its document is disposed, so the whole graph is
        // built inside this block.
        using (document)
        {
            var reader = new AuthoredJson($"Loading bot graph '{source}'");
            JsonElement root = document.RootElement;
            reader.RequireObject(root, "the graph");
            string name = reader.RequireString(root, "Name", "the graph");
            // The source identifies the graph only until its Name is known; later errors carry the
            // name instead.
            reader = reader.Named($"Loading bot graph '{name}'");

            var builder = new Builder(reader, types);
            // Parent −1 marks the top level, and FillPath in HFSMManager stops climbing at that
            // value. ReadLevel must run before States is copied to the array, since it fills the
            // list.
            int start = builder.ReadLevel(root, parent: -1, depth: 0, pathPrefix: "");
            return new HFSMRoot(name, builder.States.ToArray(), start);
        }
    }

    private sealed class Builder
    {
        private readonly AuthoredJson _json;
        private readonly BotAssetTypes _types;

        public Builder(AuthoredJson json, BotAssetTypes types)
        {
            _json = json;
            _types = types;
        }

        /// <summary>
        /// A state's position here is its Index, and parents, start children and transition targets
        /// are stored as such positions, so entries must not be removed or reordered.
        /// </summary>
        public List<HFSMState> States { get; } = [];

        /// <summary>Reads the states of one level (the graph's top, or a state's sub-graph) and returns the index of its start state.</summary>
        public int ReadLevel(JsonElement owner, int parent, int depth, string pathPrefix)
        {
            string where = parent < 0 ? "the graph" : $"state '{States[parent].Path}'";
            // Depth counts from 0, so 7 is the deepest level allowed; sub-states of a state at
            // depth 7 arrive with depth 8 and are reported as 9 deep. HFSMManager indexes its path
            // buffer and the agent's level times by depth, both sized to MaxDepth.
            if (depth >= HFSMAgent.MaxDepth)
            {
                throw _json.Error($"{where} nests states {depth + 1} deep; an agent follows at most {HFSMAgent.MaxDepth} levels");
            }

            JsonElement list = _json.RequireArray(owner, "States", where);
            if (list.GetArrayLength() == 0)
            {
                throw _json.Error($"{where} has an empty States list");
            }

            string startName = _json.RequireString(owner, "Start", where);
            // Holds graph indices of this level's states only, because sub-states land between
            // siblings in States. With top states A and B and a child A/x, the indices are A 0,
            // A/x 1, B 2, and the top level is [0, 2].
            var level = new List<int>();
            foreach (JsonElement element in list.EnumerateArray())
            {
                string name = _json.RequireString(element, "Name", $"a state of {where}");
                if (name.Contains('/', StringComparison.Ordinal))
                {
                    throw _json.Error($"state name '{name}' in {where} contains '/', which separates levels in state paths");
                }

                // Names need to differ only among siblings; the same name under another parent
                // gives a different path.
                foreach (int sibling in level)
                {
                    if (States[sibling].Name == name)
                    {
                        throw _json.Error($"{where} has two states named '{name}'");
                    }
                }

                // States.Count before the Add is the position the state is about to take. The Add
                // must precede the recursion below, which looks up its parent in the list.
                var state = new HFSMState(name, pathPrefix + name, States.Count, parent, depth);
                States.Add(state);
                level.Add(state.Index);
                string stateWhere = $"state '{state.Path}'";
                state.Actions = ReadActions(element, "Actions", stateWhere);
                state.EnterActions = ReadActions(element, "OnEnter", stateWhere);
                state.ExitActions = ReadActions(element, "OnExit", stateWhere);
                // A state without States keeps StartChild at −1 and is therefore a leaf. With
                // States, the recursion returns the start child's index, and children of "Attack"
                // get paths such as "Attack/Dribble".
                if (element.TryGetProperty("States", out _))
                {
                    state.StartChild = ReadLevel(element, state.Index, depth + 1, state.Path + "/");
                }
                else if (element.TryGetProperty("Start", out _))
                {
                    throw _json.Error($"{stateWhere} has a Start but no States");
                }
            }

            // Searched after the loop, so Start may name any state of the level. Sibling names are
            // unique, so at most one matches.
            int start = -1;
            foreach (int index in level)
            {
                if (States[index].Name == startName)
                {
                    start = index;
                }
            }

            if (start < 0)
            {
                throw _json.Error($"{where} starts in '{startName}', which is not one of its states");
            }

            // Transitions are read once the whole level is known, so a state may name a sibling written after it.
            int position = 0;
            // The second pass visits the elements in the same order as the first, so position
            // pairs each one with its entry in level.
            foreach (JsonElement element in list.EnumerateArray())
            {
                HFSMState state = States[level[position++]];
                state.Transitions = ReadTransitions(element, state, level);
            }

            return start;
        }

        /// <summary>
        /// A missing list means no transitions, while an explicit null is refused as not being a
        /// list. The array keeps authored order, which decides priority when several decisions are
        /// true.
        /// </summary>
        private HFSMTransition[] ReadTransitions(JsonElement element, HFSMState state, List<int> level)
        {
            string where = $"state '{state.Path}'";
            if (!element.TryGetProperty("Transitions", out JsonElement list))
            {
                return [];
            }

            if (list.ValueKind != JsonValueKind.Array)
            {
                throw _json.Error($"{where}.Transitions must be a list");
            }

            var transitions = new List<HFSMTransition>();
            int index = 0;
            foreach (JsonElement transition in list.EnumerateArray())
            {
                string transitionWhere = $"transition {index} of {where}";
                string to = _json.RequireString(transition, "To", transitionWhere);
                // Only this level is searched, because a transition replaces the active states
                // from its owner's level inwards and keeps the outer ones. The state itself is in
                // the level, so it may be its own target.
                int target = -1;
                foreach (int sibling in level)
                {
                    if (States[sibling].Name == to)
                    {
                        target = sibling;
                    }
                }

                if (target < 0)
                {
                    throw _json.Error($"{transitionWhere} goes to '{to}', which is not a state of the same level");
                }

                JsonElement decision = _json.RequireProperty(transition, "Decision", transitionWhere);
                transitions.Add(new HFSMTransition(target, MakeDecision(decision, transitionWhere)));
                index++;
            }

            return transitions.ToArray();
        }

        /// <summary>
        /// Serves Actions, OnEnter and OnExit alike; a missing list gives an empty array, so the
        /// manager can loop without null checks. Each entry gets its own instance, even when two
        /// name the same class.
        /// </summary>
        private AIAction[] ReadActions(JsonElement element, string property, string where)
        {
            if (!element.TryGetProperty(property, out JsonElement list))
            {
                return [];
            }

            if (list.ValueKind != JsonValueKind.Array)
            {
                throw _json.Error($"{where}.{property} must be a list");
            }

            var actions = new List<AIAction>();
            int index = 0;
            foreach (JsonElement action in list.EnumerateArray())
            {
                string actionWhere = $"{property} entry {index} of {where}";
                string typeName = _json.RequireString(action, "Type", actionWhere);
                // The lookup is ordinal, so the class name must match in case too. Registration
                // accepts only AIAction types, which is why the cast below holds.
                if (!_types.TryGetAction(typeName, out Type type))
                {
                    throw _json.Error($"{actionWhere} names the action class '{typeName}', which is not registered");
                }

                actions.Add((AIAction)Make(action, type, actionWhere));
                index++;
            }

            return actions.ToArray();
        }

        private HFSMDecision MakeDecision(JsonElement decision, string where)
        {
            string typeName = _json.RequireString(decision, "Type", $"the decision of {where}");
            if (!_types.TryGetDecision(typeName, out Type type))
            {
                throw _json.Error($"the decision of {where} names the class '{typeName}', which is not registered");
            }

            return (HFSMDecision)Make(decision, type, $"the decision of {where}");
        }

        /// <summary>
        /// Builds one action or decision from an element whose Type the caller has already
        /// resolved.
        /// </summary>
        private object Make(JsonElement element, Type type, string where)
        {
            // A field written beside Type instead of under Fields would otherwise be dropped
            // silently, because only Fields is deserialized.
            foreach (JsonProperty property in element.EnumerateObject())
            {
                if (property.Name is not ("Type" or "Fields"))
                {
                    throw _json.Error($"{where} has the unknown property '{property.Name}'; authored fields go under \"Fields\"");
                }
            }

            // Without Fields the class keeps its own initial values; registration demands a public
            // parameterless constructor, so this call can create it.
            if (!element.TryGetProperty("Fields", out JsonElement fields))
            {
                return Activator.CreateInstance(type)!;
            }

            try
            {
                // Deserialize returns null when Fields is a JSON null, and that is refused here.
                return JsonSerializer.Deserialize(fields, type, FieldOptions)
                    ?? throw _json.Error($"{where} has null Fields");
            }
            catch (JsonException e)
            {
                throw _json.Error($"{where} has fields that do not fit '{type.Name}' ({e.Message})");
            }
        }
    }
}
