/*
 * Holds, as plain text, the closed generic types and method names to be compiled ahead of the
 * game. GenericInstanceResolver.Methods reads the table from top to bottom and turns it into
 * methods, which CompileAhead hands out to its threads in the same order, so moving an entry
 * changes when it is compiled. Text can name types that C# code here could not refer to, such as
 * private nested iterators of LINQ, but the compiler does not check the spelling, and the resolver
 * passes over what it cannot find.
 */
namespace PowerRace.Desktop.Replay;

/// <summary>
/// The generic instantiations a race compiles on its first frames, taken from a JIT trace of a headless six-level
/// run: code shared by reference types (<c>System.__Canon</c>) and code made for each value type, which
/// <see cref="CompileAhead"/> cannot find by walking the assemblies' own methods. Each entry is a closed type in the
/// JIT's notation, then the names of its methods (generic ones with their arguments); every overload of a name is
/// compiled. They stand in the order the trace first met them, so the compiling thread keeps ahead of the
/// game. Retake the trace when the hot paths change: an entry that stops resolving fails a test.
/// </summary>
internal static class GenericInstances
{
    /// <summary>
    /// An entry is "type: name name[args]". In a type, a backtick gives the number of parameters, a
    /// plus sign a nested type, and one bracket list at the end holds the arguments for the whole
    /// chain. Spaces separate names, so none may appear inside brackets, and a string continued
    /// with + must begin with a space: "Initialize" + "Resize" would be looked up as one name,
    /// "InitializeResize". Where a piece ends in a colon, the space of the next piece completes the
    /// separator. Names must equal the ones reflection reports, including case, and must be
    /// declared on the named type itself.
    /// </summary>
    public static readonly string[] Entries =
    [
        "System.Linq.Enumerable: FillIncrementing[int] Select[int,System.__Canon]"
            + " ToDictionary[int,int,System.Text.Json.JsonEncodedText] TryGetNonEnumeratedCount[int] Where[int]"
            + " Select[int,System.Numerics.Vector3] ToArray[System.Numerics.Vector3] Select[int,System.Numerics.Vector4]"
            + " ToArray[System.Numerics.Vector4] MaxInteger[int,int] ToList[int]",
        "System.Collections.Generic.List`1[int]: .cctor AddWithResize set_Capacity ToArray .ctor",
        "System.Linq.Enumerable+ArraySelectIterator`2[int,System.__Canon]: MoveNext",
        "System.Collections.Generic.Dictionary`2[System.__Canon,int]: .ctor TryInsert Initialize Resize FindValue",
        "System.SpanHelpers: Fill[int] Fill[char] Fill[uint]",
        "System.Linq.Enumerable+DistinctIterator`1[int]: GetCount MoveNext Dispose",
        "System.Collections.Generic.Dictionary`2[int,System.Text.Json.JsonEncodedText]: .ctor TryInsert"
            + " Initialize Resize",
        "System.Linq.Enumerable+Iterator`1[int]: System.Collections.Generic.IEnumerable<TSource>.GetEnumerator"
            + " GetEnumerator get_Current Dispose",
        "System.SZArrayHelper: GetEnumerator[int] get_Count[int] get_Item[int]"
            + " GetEnumerator[System.Text.Json.JsonElement] get_Count[System.Numerics.Vector4]"
            + " get_Item[System.Numerics.Vector4]",
        "System.SZGenericArrayEnumerator`1[int]: get_Current",
        "System.Collections.Generic.HashSet`1[int]: .ctor Initialize AddIfNotPresent Resize FindItemIndex",
        "System.Collections.Generic.List`1[System.ValueTuple`2[System.__Canon,double]]: .cctor RemoveAll"
            + " AddWithResize set_Capacity",
        "System.Array: Fill[uint] Empty[System.Text.Json.Serialization.Metadata.PropertyRef] Resize[int]"
            + " Resize[System.ValueTuple`2[System.__Canon,bool]]"
            + " Resize[Jitter2.Unmanaged.JHandle`1[Jitter2.Dynamics.ContactData]]"
            + " Resize[Jitter2.Collision.DynamicTree+Node]"
            + " Resize[System.ValueTuple`2[System.ValueTuple`2[int,int],double]]",
        "System.Collections.Generic.Dictionary`2[Jitter2.Dynamics.ArbiterKey,System.__Canon]: .ctor"
            + " EnsureCapacity Initialize Resize FindValue TryInsert Remove",
        "Jitter2.DataStructures.ShardedDictionary`2[Jitter2.Dynamics.ArbiterKey,System.__Canon]: .ctor"
            + " ShardSuggestion",
        "System.Collections.Generic.List`1[Jitter2.World+IslandRange]: .cctor AddWithResize set_Capacity",
        "System.Collections.Generic.List`1[Jitter2.World+ContactEntry]: .cctor get_Capacity set_Capacity Sort",
        "System.Collections.Generic.List`1[Jitter2.World+SmallConstraintEntry]: .cctor Sort",
        "System.Collections.Generic.List`1[Jitter2.World+ConstraintEntry]: .cctor Sort",
        "System.Collections.Generic.EqualityComparer`1[Jitter2.Unmanaged.JHandle`1[Jitter2.Dynamics.ContactData]]:"
            + " .cctor",
        "System.Collections.Generic.GenericEqualityComparer`1[Jitter2.Unmanaged.JHandle`1[Jitter2.Dynamics.ContactData]]:"
            + " .ctor Equals",
        "Jitter2.Unmanaged.JHandle`1[Jitter2.Dynamics.RigidBodyData]: .cctor",
        "Jitter2.Unmanaged.PartitionedBuffer`1[Jitter2.Dynamics.RigidBodyData]: .ctor EnsureHandleCapacity"
            + " Allocate MoveToInactive Free MoveToActive FreeResources",
        "Jitter2.Unmanaged.PartitionedBuffer`1[Jitter2.Dynamics.ContactData]: .ctor EnsureHandleCapacity Allocate"
            + " MoveToActive Free MoveToInactive FreeResources",
        "Jitter2.Unmanaged.MemoryHelper: AllocateHeap[Jitter2.Dynamics.ContactData]"
            + " AllocateHeap[Jitter2.Dynamics.Constraints.ConstraintData]"
            + " AllocateHeap[Jitter2.Dynamics.Constraints.SmallConstraintData]",
        "Jitter2.Unmanaged.PartitionedBuffer`1[Jitter2.Dynamics.Constraints.ConstraintData]: .ctor"
            + " EnsureHandleCapacity FreeResources",
        "Jitter2.Unmanaged.PartitionedBuffer`1[Jitter2.Dynamics.Constraints.SmallConstraintData]: .ctor"
            + " EnsureHandleCapacity FreeResources",
        "Jitter2.DataStructures.PartitionedSet`1[System.__Canon]: MoveToActive MoveToInactive Swap Contains Add"
            + " Remove",
        "System.Array+EmptyArray`1[Jitter2.Collision.PairHashSet+Pair]: .cctor",
        "System.Array+EmptyArray`1[System.ValueTuple`2[int,double]]: .cctor",
        "System.Collections.Generic.Dictionary`2[long,PowerRace.Platform.Physics.ColliderPair]: .ctor Initialize"
            + " Clear FindValue TryInsert Remove",
        "System.Collections.Generic.Dictionary`2[long,PowerRace.Platform.Physics.ContactStart]: .ctor Initialize"
            + " Clear FindValue TryInsert",
        "System.Collections.Generic.List`1[PowerRace.Platform.Physics.PhysicsEvent]: .cctor AddWithResize"
            + " set_Capacity AddRange get_Count CopyTo",
        "System.Collections.Generic.List`1[System.ValueTuple`2[ulong,ulong]]: .cctor",
        "System.Collections.Generic.Dictionary`2[System.UInt128,PowerRace.Platform.Physics.OverlapMemo+Entry]:"
            + " .ctor Initialize Resize Remove",
        "System.Runtime.InteropServices.MemoryMarshal: Write[System.Text.Json.JsonDocument+DbRow]"
            + " Write[System.Text.Json.JsonDocument+StackRow] Read[System.Text.Json.JsonDocument+DbRow]"
            + " Read[System.Text.Json.JsonDocument+StackRow]",
        "System.Collections.Generic.Stack`1[int]: .ctor Push PushWithResize Grow Peek get_Count Pop",
        "System.HashCode: Add[byte] Add[int]",
        "System.Array+EmptyArray`1[System.Text.Json.Serialization.Metadata.PropertyRef]: .cctor",
        "System.ReadOnlySpan`1[System.Text.Json.Serialization.Metadata.PropertyRef]: op_Implicit .ctor CopyTo",
        "System.Collections.Generic.List`1[System.Text.Json.Serialization.Metadata.PropertyRef]: .ctor .cctor Add"
            + " AddWithResize set_Capacity get_Count",
        "System.Collections.Generic.HashSet`1[System.Text.Json.Serialization.Metadata.PropertyRef]: .ctor Add"
            + " AddIfNotPresent Initialize Resize",
        "System.Span`1[System.Text.Json.Serialization.Metadata.PropertyRef]: .ctor Slice CopyTo",
        "System.Runtime.InteropServices.CollectionsMarshal:"
            + " AsSpan[System.Text.Json.Serialization.Metadata.PropertyRef] SetCount[System.ValueTuple`2[float,float]]"
            + " SetCount[int]",
        "PowerRace.Game.Content.Levels.LevelChecker: Required[float] Required[int] AtMost[int]"
            + " AtMost[System.__Canon] List[System.__Canon,System.__Canon] Present[System.__Canon]",
        "PowerRace.Platform.World: GetSystem[System.__Canon]",
        "System.Collections.Generic.SortedDictionary`2[int,System.__Canon]: ContainsKey Add get_Item",
        "System.Collections.Generic.SortedSet`1[System.Collections.Generic.KeyValuePair`2[int,System.__Canon]]:"
            + " FindNode AddIfNotPresent InsertionBalance",
        "System.Collections.Generic.TreeSet`1[System.Collections.Generic.KeyValuePair`2[int,System.__Canon]]:"
            + " AddIfNotPresent",
        "System.Collections.Generic.SortedDictionary`2+KeyValuePairComparer[int,System.__Canon]: Compare",
        "System.Collections.Generic.SortedSet`1+Node[System.Collections.Generic.KeyValuePair`2[int,System.__Canon]]:"
            + " RotateLeft Split4Node ReplaceChild",
        "System.Collections.Generic.HashSet`1+Enumerator[int]: MoveNext",
        "PowerRace.Platform.GameObject: AddComponent[System.__Canon] GetComponent[System.__Canon]"
            + " GetComponentsInChildren[System.__Canon] GetComponents[System.__Canon]"
            + " GetComponentInChildren[System.__Canon] GetComponentInParent[System.__Canon]",
        "System.Collections.Generic.List`1[System.Numerics.Vector3]: .cctor AddWithResize set_Capacity ToArray",
        "System.Array+EmptyArray`1[System.Numerics.Vector3]: .cctor",
        "System.Array+EmptyArray`1[System.Numerics.Vector2]: .cctor",
        "System.Array+EmptyArray`1[System.Numerics.Vector4]: .cctor",
        "System.Collections.Generic.Dictionary`2[System.__Canon,float]: .ctor get_Count AddRange",
        "System.Collections.Generic.Dictionary`2[System.__Canon,System.Numerics.Vector4]: .ctor get_Count"
            + " AddRange",
        "System.Linq.Enumerable+GroupByIterator`2[int,int]: MoveNext",
        "System.Linq.Lookup`2[int,int]: Create GetGrouping InternalGetHashCode",
        "System.Collections.Generic.EqualityComparer`1[int]: .cctor",
        "System.Linq.Enumerable+ArrayWhereIterator`1[int]: MoveNext ToList",
        "System.Array+EmptyArray`1[int]: .cctor",
        "System.Linq.Enumerable+IListSelectIterator`2[int,System.__Canon]: ToList Fill",
        "System.Linq.Grouping`2[int,int]: System.Collections.Generic.ICollection<TElement>.get_Count"
            + " System.Collections.Generic.IList<TElement>.get_Item get_Key",
        "System.Array+EmptyArray`1[System.Text.Json.JsonElement]: .cctor",
        "System.SZGenericArrayEnumerator`1[System.Text.Json.JsonElement]: .cctor",
        "PowerRace.Game.Singletons.WorldSingleton`1[System.__Canon]: Register Find .cctor",
        "PowerRace.Platform.Services.OfflineAttribution: Encode[System.__Canon]",
        "Jitter2.DataStructures.SlimBag`1[System.__Canon]: TrackAndNullOutOne ConcurrentAdd EnsureCapacity",
        "System.Collections.Generic.Dictionary`2+Enumerator[long,PowerRace.Platform.Physics.ColliderPair]:"
            + " MoveNext",
        "System.Collections.Generic.Dictionary`2+Enumerator[long,PowerRace.Platform.Physics.ContactStart]:"
            + " MoveNext",
        "System.Collections.Generic.Stack`1[System.ValueTuple`2[System.__Canon,bool]]: PushWithResize Grow",
        "System.Collections.Generic.List`1[System.ValueTuple`2[float,float]]: .ctor .cctor AddWithResize"
            + " set_Capacity",
        "System.Collections.Generic.Dictionary`2[System.ValueTuple`3[System.Numerics.Vector4,System.Numerics.Vector4,float],System.__Canon]:"
            + " .ctor FindValue TryInsert Initialize Resize",
        "System.Collections.Generic.Dictionary`2[System.ValueTuple`2[int,float],System.__Canon]: .ctor FindValue"
            + " TryInsert Initialize",
        "System.Collections.Generic.Dictionary`2[System.ValueTuple`5[System.__Canon,int,System.Numerics.Vector3,System.Numerics.Vector3,bool],System.__Canon]:"
            + " .ctor FindValue TryInsert Initialize Resize",
        "System.Collections.Generic.Dictionary`2[System.ValueTuple`5[System.__Canon,int,int,System.Numerics.Vector3,System.Numerics.Vector3],System.__Canon]:"
            + " .ctor FindValue TryInsert Initialize Resize",
        "System.Collections.Generic.List`1[PowerRace.Platform.Rendering.MeshPart]: .cctor AddWithResize"
            + " set_Capacity get_Count System.Collections.Generic.IEnumerable<T>.GetEnumerator",
        "System.Collections.Generic.List`1[System.ValueTuple`2[System.Numerics.Vector3,System.Numerics.Vector3]]:"
            + " .cctor AddWithResize set_Capacity System.Collections.Generic.IEnumerable<T>.GetEnumerator",
        "System.Collections.Generic.List`1+Enumerator[PowerRace.Platform.Rendering.MeshPart]: MoveNext"
            + " get_Current Dispose",
        "System.Collections.Generic.List`1+Enumerator[System.ValueTuple`2[System.Numerics.Vector3,System.Numerics.Vector3]]:"
            + " MoveNext get_Current Dispose",
        "System.Linq.Enumerable+ListSelectIterator`2[int,System.Numerics.Vector3]: ToArray Fill",
        "System.Linq.Enumerable+ListSelectIterator`2[int,System.Numerics.Vector4]: ToArray Fill",
        "System.ValueTuple`5[System.__Canon,int,System.Numerics.Vector3,System.Numerics.Vector3,bool]:"
            + " GetHashCode Equals",
        "System.Collections.Generic.EqualityComparer`1[System.ValueTuple`5[System.__Canon,int,System.Numerics.Vector3,System.Numerics.Vector3,bool]]:"
            + " .cctor",
        "System.Collections.Generic.GenericEqualityComparer`1[System.ValueTuple`5[System.__Canon,int,System.Numerics.Vector3,System.Numerics.Vector3,bool]]:"
            + " .ctor GetHashCode Equals",
        "System.Array+EmptyArray`1[System.Numerics.Quaternion]: .cctor",
        "System.Array+EmptyArray`1[PowerRace.Platform.Effects.Particle]: .cctor",
        "System.Collections.Generic.Dictionary`2[System.ValueTuple`2[int,int],int]: .ctor FindValue TryInsert"
            + " Initialize Resize",
        "PowerRace.Platform.Routines.StepRoutinePool`1[System.__Canon]: Add Idle",
        "System.Collections.Generic.GenericComparer`1[float]: .ctor",
        "System.Linq.Enumerable+OrderedIterator`2[System.__Canon,float]: GetEnumerableSorter",
        "System.Linq.Enumerable+EnumerableSorter`2[System.__Canon,float]: ComputeKeys QuickSort"
            + " CompareAnyKeys_DefaultComparer_NoNext_Ascending",
        "System.Collections.Generic.List`1[PowerRace.Platform.Animation.AnimatorCondition]: .cctor AddWithResize"
            + " set_Capacity",
        "System.ValueTuple`5[System.__Canon,int,int,System.Numerics.Vector3,System.Numerics.Vector3]: GetHashCode"
            + " Equals",
        "System.Collections.Generic.EqualityComparer`1[System.ValueTuple`5[System.__Canon,int,int,System.Numerics.Vector3,System.Numerics.Vector3]]:"
            + " .cctor",
        "System.Collections.Generic.GenericEqualityComparer`1[System.ValueTuple`5[System.__Canon,int,int,System.Numerics.Vector3,System.Numerics.Vector3]]:"
            + " .ctor GetHashCode Equals",
        "System.ValueTuple`3[System.Numerics.Vector4,System.Numerics.Vector4,float]: GetHashCode",
        "PowerRace.Game.Content.Scenes.SceneryKit: Pick[System.Numerics.Vector4]",
        "System.SZGenericArrayEnumerator`1[PowerRace.Platform.Rendering.MeshPart]: get_Current",
        "System.ValueTuple`2[int,float]: GetHashCode",
        "System.Collections.Generic.Dictionary`2[System.Numerics.Vector2,System.__Canon]: .ctor FindValue"
            + " TryInsert Initialize Resize",
        "Jitter2.Collision.DynamicTree: AddProxy[System.__Canon] Update[System.__Canon]"
            + " QuerySweep[Jitter2.Collision.SupportPrimitives+Sphere] ActivateProxy[System.__Canon]",
        "System.Collections.Generic.List`1[Jitter2.LinearMath.JVector]: .ctor ToArray .cctor AddWithResize"
            + " set_Capacity",
        "System.Collections.Generic.Dictionary`2[Jitter2.LinearMath.JVector,int]: .ctor Initialize FindValue"
            + " TryInsert",
        "System.Collections.Generic.List`1[Jitter2.Collision.Shapes.TriangleMesh+Triangle]: .ctor ToArray",
        "System.Collections.Generic.Dictionary`2[Jitter2.Collision.Shapes.TriangleMesh+Edge,int]: .ctor"
            + " Initialize TryInsert FindValue",
        "System.Linq.Enumerable+ListSelectIterator`2[int,System.__Canon]: MoveNext",
        "System.Collections.Generic.List`1+Enumerator[int]: MoveNext",
        "PowerRace.Game.Heroes.SceneReference: Required[System.__Canon]",
        "System.Collections.Generic.Dictionary`2+CollectionsMarshalHelper[System.UInt128,PowerRace.Platform.Physics.OverlapMemo+Entry]:"
            + " GetValueRefOrAddDefault",
        "Jitter2.Collision.Shapes.ShapeHelper: CalculateBoundingBox[Jitter2.Collision.SupportPrimitives+Sphere]"
            + " SampleHull[System.__Canon] CalculateMassInertia[System.__Canon]"
            + " Tessellate[System.__Canon,Jitter2.Collision.Shapes.ShapeHelper+MassInertiaSink]"
            + " Subdivide[System.__Canon,Jitter2.Collision.Shapes.ShapeHelper+MassInertiaSink]",
        "PowerRace.Platform.Animation.AnimationEventReceiver: BindNoArgument[System.__Canon]",
        "PowerRace.Platform.Animation.AnimationEventReceiver+<>c__DisplayClass11_0`1[System.__Canon]:"
            + " <BindNoArgument>b__0",
        "Jitter2.Collision.Shapes.RigidBodyShape: Sweep[Jitter2.Collision.SupportPrimitives+Sphere]",
        "System.Collections.Generic.Dictionary`2+Enumerator[System.UInt128,PowerRace.Platform.Physics.OverlapMemo+Entry]:"
            + " MoveNext",
        "System.Collections.Generic.List`1[long]: AddWithResize set_Capacity",
        "Jitter2.Collision.CollisionManifold: BuildManifold[System.__Canon,System.__Canon]",
        "System.Collections.Generic.ArraySortHelper`1[Jitter2.World+ContactEntry]: Sort IntroSort InsertionSort"
            + " PickPivotAndPartition SwapIfGreater",
        "Jitter2.DataStructures.SlimBag`1[Jitter2.Unmanaged.JHandle`1[Jitter2.Dynamics.ContactData]]:"
            + " ConcurrentAdd Remove",
        "Jitter2.Collision.NarrowPhase+MprEpaSolver: TryFaceContact[System.__Canon,System.__Canon]",
        "Jitter2.Unmanaged.JHandle`1[Jitter2.Dynamics.ContactData]: .cctor",
        "System.Buffers.ArrayPool`1[PowerRace.Platform.Slicing.CutPoint]: .cctor",
        "System.Buffers.SharedArrayPool`1[PowerRace.Platform.Slicing.CutPoint]: .ctor Rent Return"
            + " InitializeTlsBucketsAndTrimming Trim",
        "System.GC:"
            + " <AllocateUninitializedArray>g__AllocateNewArrayWorker|77_0[PowerRace.Platform.Slicing.CutPoint]"
            + " <AllocateUninitializedArray>g__AllocateNewArrayWorker|77_0[float]"
            + " <AllocateUninitializedArray>g__AllocateNewArrayWorker|77_0[sbyte]"
            + " <AllocateUninitializedArray>g__AllocateNewArrayWorker|77_0[System.ValueTuple`2[System.Numerics.Vector3,System.Numerics.Vector3]]"
            + " <AllocateUninitializedArray>g__AllocateNewArrayWorker|77_0[System.Numerics.Vector3]"
            + " <AllocateUninitializedArray>g__AllocateNewArrayWorker|77_0[System.Numerics.Vector4]"
            + " <AllocateUninitializedArray>g__AllocateNewArrayWorker|77_0[PowerRace.Platform.Slicing.RingNode]",
        "System.Buffers.ArrayPool`1[float]: .cctor",
        "System.Buffers.SharedArrayPool`1[float]: .ctor Rent Return InitializeTlsBucketsAndTrimming Trim",
        "System.Buffers.ArrayPool`1[sbyte]: .cctor",
        "System.Buffers.SharedArrayPool`1[sbyte]: .ctor Rent Return InitializeTlsBucketsAndTrimming Trim",
        "System.Buffers.ArrayPool`1[System.ValueTuple`2[System.Numerics.Vector3,System.Numerics.Vector3]]: .cctor",
        "System.Buffers.SharedArrayPool`1[System.ValueTuple`2[System.Numerics.Vector3,System.Numerics.Vector3]]:"
            + " .ctor Rent Return InitializeTlsBucketsAndTrimming Trim",
        "PowerRace.Platform.Slicing.PooledList`1[System.ValueTuple`2[System.Numerics.Vector3,System.Numerics.Vector3]]:"
            + " AddGrowing Grow Dispose",
        "System.Buffers.SharedArrayPool`1+<>c[System.ValueTuple`2[System.Numerics.Vector3,System.Numerics.Vector3]]:"
            + " .cctor <InitializeTlsBucketsAndTrimming>b__11_0",
        "System.Collections.Generic.ArraySortHelper`1[System.ValueTuple`2[System.Numerics.Vector3,System.Numerics.Vector3]]:"
            + " Sort IntroSort PickPivotAndPartition SwapIfGreater InsertionSort",
        "System.Array+EmptyArray`1[System.ValueTuple`2[System.Numerics.Vector3,System.Numerics.Vector3]]: .cctor",
        "System.Collections.Generic.Dictionary`2[System.ValueTuple`2[long,long],int]: .ctor FindValue Initialize"
            + " Resize",
        "System.Buffers.ArrayPool`1[System.Numerics.Vector3]: .cctor",
        "System.Buffers.SharedArrayPool`1[System.Numerics.Vector3]: .ctor Rent Return"
            + " InitializeTlsBucketsAndTrimming CreatePerCorePartitions Trim",
        "System.Buffers.ArrayPool`1[double]: .cctor",
        "System.Buffers.SharedArrayPool`1[double]: .ctor Rent Return InitializeTlsBucketsAndTrimming"
            + " CreatePerCorePartitions Trim",
        "System.Buffers.ArrayPool`1[System.Numerics.Vector2]: .cctor",
        "System.Buffers.SharedArrayPool`1[System.Numerics.Vector2]: .ctor Rent Return"
            + " InitializeTlsBucketsAndTrimming CreatePerCorePartitions Trim",
        "System.Buffers.ArrayPool`1[System.Numerics.Vector4]: .cctor",
        "System.Buffers.SharedArrayPool`1[System.Numerics.Vector4]: .ctor Rent Return"
            + " InitializeTlsBucketsAndTrimming CreatePerCorePartitions Trim",
        "System.Collections.Generic.Dictionary`2+CollectionsMarshalHelper[long,int]: GetValueRefOrAddDefault",
        "System.Collections.Generic.Dictionary`2+CollectionsMarshalHelper[System.ValueTuple`2[long,long],int]:"
            + " GetValueRefOrAddDefault",
        "PowerRace.Platform.Slicing.PooledList`1[int]: AddGrowing Grow Dispose",
        "PowerRace.Platform.Slicing.PooledList`1[PowerRace.Platform.Slicing.CutPoint]: AddGrowing Grow Dispose",
        "System.Buffers.SharedArrayPool`1+<>c[PowerRace.Platform.Slicing.CutPoint]: .cctor"
            + " <InitializeTlsBucketsAndTrimming>b__11_0",
        "System.Buffers.ArrayPool`1[System.ValueTuple`2[double,int]]: .cctor",
        "System.Buffers.SharedArrayPool`1[System.ValueTuple`2[double,int]]: .ctor Rent Return"
            + " InitializeTlsBucketsAndTrimming Trim",
        "System.Buffers.ArrayPool`1[long]: .cctor",
        "System.Buffers.SharedArrayPool`1[long]: .ctor Rent Return InitializeTlsBucketsAndTrimming Trim",
        "System.Buffers.ArrayPool`1[PowerRace.Platform.Slicing.RingNode]: .cctor",
        "System.Buffers.SharedArrayPool`1[PowerRace.Platform.Slicing.RingNode]: .ctor Rent Return"
            + " InitializeTlsBucketsAndTrimming Trim",
        "System.Array+EmptyArray`1[System.ValueTuple`2[System.ValueTuple`2[int,int],double]]: .cctor",
        "System.Collections.Generic.HashSet`1+Enumerator[long]: MoveNext",
        "System.Collections.Generic.ArraySortHelper`1[System.ValueTuple`2[double,int]]: Sort IntroSort"
            + " InsertionSort",
        "System.Collections.Generic.PriorityQueue`2[System.ValueTuple`2[int,int],double]: Enqueue Grow"
            + " MoveUpDefaultComparer RemoveRootNode MoveDownDefaultComparer",
        "System.Collections.Generic.Dictionary`2[long,int]: Remove",
        "System.Buffers.SharedArrayPool`1+<>c[double]: .cctor <InitializeTlsBucketsAndTrimming>b__11_0",
        "System.Collections.Generic.HashSet`1[long]: SetEquals EqualityComparersAreEqual"
            + " IsSubsetOfHashSetWithSameComparer",
        "PowerRace.Platform.Slicing.PooledList`1[long]: Dispose",
        "System.Buffers.SharedArrayPool`1+<>c[long]: .cctor <InitializeTlsBucketsAndTrimming>b__11_0",
        "PowerRace.Platform.Slicing.PooledList`1[PowerRace.Platform.Slicing.RingNode]: Dispose",
        "System.Array+EmptyArray`1[PowerRace.Platform.Slicing.RingNode]: .cctor",
        "System.Buffers.SharedArrayPool`1+<>c[PowerRace.Platform.Slicing.RingNode]: .cctor"
            + " <InitializeTlsBucketsAndTrimming>b__11_0",
        "PowerRace.Platform.Slicing.PooledList`1[System.ValueTuple`2[double,int]]: Dispose",
        "System.Array+EmptyArray`1[System.ValueTuple`2[double,int]]: .cctor",
        "System.Buffers.SharedArrayPool`1+<>c[System.ValueTuple`2[double,int]]: .cctor"
            + " <InitializeTlsBucketsAndTrimming>b__11_0",
        "System.Buffers.SharedArrayPool`1+<>c[float]: .cctor <InitializeTlsBucketsAndTrimming>b__11_0",
        "System.Buffers.SharedArrayPool`1+<>c[sbyte]: .cctor <InitializeTlsBucketsAndTrimming>b__11_0",
        "PowerRace.Platform.Slicing.PooledList`1[System.Numerics.Vector3]: Dispose",
        "System.Buffers.SharedArrayPool`1+<>c[System.Numerics.Vector3]: .cctor"
            + " <InitializeTlsBucketsAndTrimming>b__11_0",
        "PowerRace.Platform.Slicing.PooledList`1[double]: Dispose",
        "System.Array+EmptyArray`1[PowerRace.Platform.Slicing.CutPoint]: .cctor",
        "PowerRace.Platform.Slicing.PooledList`1[System.Numerics.Vector2]: Dispose",
        "System.Buffers.SharedArrayPool`1+<>c[System.Numerics.Vector2]: .cctor"
            + " <InitializeTlsBucketsAndTrimming>b__11_0",
        "PowerRace.Platform.Slicing.PooledList`1[System.Numerics.Vector4]: Dispose",
        "System.Buffers.SharedArrayPool`1+<>c[System.Numerics.Vector4]: .cctor"
            + " <InitializeTlsBucketsAndTrimming>b__11_0",
        "System.Linq.Enumerable+SelectManySingleSelectorIterator`2[System.__Canon,int]: ToArray",
        "System.Collections.Generic.Stack`1[System.ValueTuple`2[Jitter2.LinearMath.JTriangle,int]]: .ctor Pop",
        "System.Collections.Generic.HashSet`1[Jitter2.LinearMath.JVector]: Initialize AddIfNotPresent get_Count"
            + " CopyTo",
        "PowerRace.Platform.Tweens.TweenRunner: Add[System.__Canon]",
        "PowerRace.Game.Powers.Projectiles: Own[System.__Canon]",
    ];
}
