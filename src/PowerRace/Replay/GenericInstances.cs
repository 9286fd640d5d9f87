namespace PowerRace.Desktop.Replay;

/// <summary>
/// The generic instantiations a race compiles on its first frames, taken from a JIT trace of a headless six-level
/// run: code shared by reference types (<c>System.__Canon</c>) and code made for each value type, which
/// <see cref="CompileAhead"/> cannot find by walking the assemblies' own methods. Each entry is a closed type in the
/// JIT's notation, then the names of its methods (generic ones with their arguments); every overload of a name is
/// compiled. Retake the trace when the hot paths change: an entry that stops resolving fails a test.
/// </summary>
internal static class GenericInstances
{
    public static readonly string[] Entries =
    [
        "Jitter2.Collision.CollisionManifold: BuildManifold[System.__Canon,System.__Canon]",
        "Jitter2.Collision.DynamicTree: ActivateProxy[System.__Canon] AddProxy[System.__Canon]"
            + " QuerySweep[Jitter2.Collision.SupportPrimitives+Sphere] Update[System.__Canon]",
        "Jitter2.Collision.NarrowPhase+MprEpaSolver: TryFaceContact[System.__Canon,System.__Canon]",
        "Jitter2.Collision.Shapes.RigidBodyShape: Sweep[Jitter2.Collision.SupportPrimitives+Sphere]",
        "Jitter2.Collision.Shapes.ShapeHelper: CalculateBoundingBox[Jitter2.Collision.SupportPrimitives+Sphere]"
            + " CalculateMassInertia[System.__Canon] SampleHull[System.__Canon]"
            + " Subdivide[System.__Canon,Jitter2.Collision.Shapes.ShapeHelper+MassInertiaSink]"
            + " Tessellate[System.__Canon,Jitter2.Collision.Shapes.ShapeHelper+MassInertiaSink]",
        "Jitter2.DataStructures.PartitionedSet`1[System.__Canon]: Add Contains MoveToActive MoveToInactive Remove"
            + " Swap",
        "Jitter2.DataStructures.ShardedDictionary`2[Jitter2.Dynamics.ArbiterKey,System.__Canon]: .ctor"
            + " ShardSuggestion",
        "Jitter2.DataStructures.SlimBag`1[Jitter2.Unmanaged.JHandle`1[Jitter2.Dynamics.ContactData]]:"
            + " ConcurrentAdd Remove",
        "Jitter2.DataStructures.SlimBag`1[System.__Canon]: ConcurrentAdd EnsureCapacity TrackAndNullOutOne",
        "Jitter2.Unmanaged.JHandle`1[Jitter2.Dynamics.ContactData]: .cctor",
        "Jitter2.Unmanaged.JHandle`1[Jitter2.Dynamics.RigidBodyData]: .cctor",
        "Jitter2.Unmanaged.MemoryHelper: AllocateHeap[Jitter2.Dynamics.Constraints.ConstraintData]"
            + " AllocateHeap[Jitter2.Dynamics.Constraints.SmallConstraintData]"
            + " AllocateHeap[Jitter2.Dynamics.ContactData]",
        "Jitter2.Unmanaged.PartitionedBuffer`1[Jitter2.Dynamics.Constraints.ConstraintData]: .ctor"
            + " EnsureHandleCapacity FreeResources",
        "Jitter2.Unmanaged.PartitionedBuffer`1[Jitter2.Dynamics.Constraints.SmallConstraintData]: .ctor"
            + " EnsureHandleCapacity FreeResources",
        "Jitter2.Unmanaged.PartitionedBuffer`1[Jitter2.Dynamics.ContactData]: .ctor Allocate EnsureHandleCapacity"
            + " Free FreeResources MoveToActive MoveToInactive",
        "Jitter2.Unmanaged.PartitionedBuffer`1[Jitter2.Dynamics.RigidBodyData]: .ctor Allocate"
            + " EnsureHandleCapacity Free FreeResources MoveToActive MoveToInactive",
        "PowerRace.Game.Content.Levels.LevelChecker: AtMost[System.__Canon] AtMost[int]"
            + " List[System.__Canon,System.__Canon] Present[System.__Canon] Required[float] Required[int]",
        "PowerRace.Game.Content.Scenes.SceneryKit: Pick[System.Numerics.Vector4]",
        "PowerRace.Game.Heroes.SceneReference: Required[System.__Canon]",
        "PowerRace.Game.Powers.Projectiles: Own[System.__Canon]",
        "PowerRace.Game.Singletons.WorldSingleton`1[System.__Canon]: .cctor Find Register",
        "PowerRace.Platform.Animation.AnimationEventReceiver: BindNoArgument[System.__Canon]",
        "PowerRace.Platform.Animation.AnimationEventReceiver+<>c__DisplayClass11_0`1[System.__Canon]:"
            + " <BindNoArgument>b__0",
        "PowerRace.Platform.GameObject: AddComponent[System.__Canon] GetComponentInChildren[System.__Canon]"
            + " GetComponentInParent[System.__Canon] GetComponent[System.__Canon]"
            + " GetComponentsInChildren[System.__Canon] GetComponents[System.__Canon]",
        "PowerRace.Platform.Routines.StepRoutinePool`1[System.__Canon]: Add Idle",
        "PowerRace.Platform.Services.OfflineAttribution: Encode[System.__Canon]",
        "PowerRace.Platform.Slicing.PooledList`1[PowerRace.Platform.Slicing.CutPoint]: AddGrowing Dispose Grow",
        "PowerRace.Platform.Slicing.PooledList`1[PowerRace.Platform.Slicing.RingNode]: Dispose",
        "PowerRace.Platform.Slicing.PooledList`1[System.Numerics.Vector2]: Dispose",
        "PowerRace.Platform.Slicing.PooledList`1[System.Numerics.Vector3]: Dispose",
        "PowerRace.Platform.Slicing.PooledList`1[System.Numerics.Vector4]: Dispose",
        "PowerRace.Platform.Slicing.PooledList`1[System.ValueTuple`2[System.Numerics.Vector3,System.Numerics.Vector3]]:"
            + " AddGrowing Dispose Grow",
        "PowerRace.Platform.Slicing.PooledList`1[System.ValueTuple`2[double,int]]: Dispose",
        "PowerRace.Platform.Slicing.PooledList`1[double]: Dispose",
        "PowerRace.Platform.Slicing.PooledList`1[int]: AddGrowing Dispose Grow",
        "PowerRace.Platform.Slicing.PooledList`1[long]: Dispose",
        "PowerRace.Platform.Tweens.TweenRunner: Add[System.__Canon]",
        "PowerRace.Platform.World: GetSystem[System.__Canon]",
        "System.Array: Empty[System.Text.Json.Serialization.Metadata.PropertyRef] Fill[uint]"
            + " Resize[Jitter2.Collision.DynamicTree+Node]"
            + " Resize[Jitter2.Unmanaged.JHandle`1[Jitter2.Dynamics.ContactData]]"
            + " Resize[System.ValueTuple`2[System.ValueTuple`2[int,int],double]]"
            + " Resize[System.ValueTuple`2[System.__Canon,bool]] Resize[int]",
        "System.Array+EmptyArray`1[Jitter2.Collision.PairHashSet+Pair]: .cctor",
        "System.Array+EmptyArray`1[PowerRace.Platform.Effects.Particle]: .cctor",
        "System.Array+EmptyArray`1[PowerRace.Platform.Slicing.CutPoint]: .cctor",
        "System.Array+EmptyArray`1[PowerRace.Platform.Slicing.RingNode]: .cctor",
        "System.Array+EmptyArray`1[System.Numerics.Quaternion]: .cctor",
        "System.Array+EmptyArray`1[System.Numerics.Vector2]: .cctor",
        "System.Array+EmptyArray`1[System.Numerics.Vector3]: .cctor",
        "System.Array+EmptyArray`1[System.Numerics.Vector4]: .cctor",
        "System.Array+EmptyArray`1[System.Text.Json.JsonElement]: .cctor",
        "System.Array+EmptyArray`1[System.Text.Json.Serialization.Metadata.PropertyRef]: .cctor",
        "System.Array+EmptyArray`1[System.ValueTuple`2[System.Numerics.Vector3,System.Numerics.Vector3]]: .cctor",
        "System.Array+EmptyArray`1[System.ValueTuple`2[System.ValueTuple`2[int,int],double]]: .cctor",
        "System.Array+EmptyArray`1[System.ValueTuple`2[double,int]]: .cctor",
        "System.Array+EmptyArray`1[System.ValueTuple`2[int,double]]: .cctor",
        "System.Array+EmptyArray`1[int]: .cctor",
        "System.Buffers.ArrayPool`1[PowerRace.Platform.Slicing.CutPoint]: .cctor",
        "System.Buffers.ArrayPool`1[PowerRace.Platform.Slicing.RingNode]: .cctor",
        "System.Buffers.ArrayPool`1[System.Numerics.Vector2]: .cctor",
        "System.Buffers.ArrayPool`1[System.Numerics.Vector3]: .cctor",
        "System.Buffers.ArrayPool`1[System.Numerics.Vector4]: .cctor",
        "System.Buffers.ArrayPool`1[System.ValueTuple`2[System.Numerics.Vector3,System.Numerics.Vector3]]: .cctor",
        "System.Buffers.ArrayPool`1[System.ValueTuple`2[double,int]]: .cctor",
        "System.Buffers.ArrayPool`1[double]: .cctor",
        "System.Buffers.ArrayPool`1[float]: .cctor",
        "System.Buffers.ArrayPool`1[long]: .cctor",
        "System.Buffers.ArrayPool`1[sbyte]: .cctor",
        "System.Buffers.SharedArrayPool`1+<>c[PowerRace.Platform.Slicing.CutPoint]: .cctor"
            + " <InitializeTlsBucketsAndTrimming>b__11_0",
        "System.Buffers.SharedArrayPool`1+<>c[PowerRace.Platform.Slicing.RingNode]: .cctor"
            + " <InitializeTlsBucketsAndTrimming>b__11_0",
        "System.Buffers.SharedArrayPool`1+<>c[System.Numerics.Vector2]: .cctor"
            + " <InitializeTlsBucketsAndTrimming>b__11_0",
        "System.Buffers.SharedArrayPool`1+<>c[System.Numerics.Vector3]: .cctor"
            + " <InitializeTlsBucketsAndTrimming>b__11_0",
        "System.Buffers.SharedArrayPool`1+<>c[System.Numerics.Vector4]: .cctor"
            + " <InitializeTlsBucketsAndTrimming>b__11_0",
        "System.Buffers.SharedArrayPool`1+<>c[System.ValueTuple`2[System.Numerics.Vector3,System.Numerics.Vector3]]:"
            + " .cctor <InitializeTlsBucketsAndTrimming>b__11_0",
        "System.Buffers.SharedArrayPool`1+<>c[System.ValueTuple`2[double,int]]: .cctor"
            + " <InitializeTlsBucketsAndTrimming>b__11_0",
        "System.Buffers.SharedArrayPool`1+<>c[double]: .cctor <InitializeTlsBucketsAndTrimming>b__11_0",
        "System.Buffers.SharedArrayPool`1+<>c[float]: .cctor <InitializeTlsBucketsAndTrimming>b__11_0",
        "System.Buffers.SharedArrayPool`1+<>c[long]: .cctor <InitializeTlsBucketsAndTrimming>b__11_0",
        "System.Buffers.SharedArrayPool`1+<>c[sbyte]: .cctor <InitializeTlsBucketsAndTrimming>b__11_0",
        "System.Buffers.SharedArrayPool`1[PowerRace.Platform.Slicing.CutPoint]: .ctor"
            + " InitializeTlsBucketsAndTrimming Rent Return Trim",
        "System.Buffers.SharedArrayPool`1[PowerRace.Platform.Slicing.RingNode]: .ctor"
            + " InitializeTlsBucketsAndTrimming Rent Return Trim",
        "System.Buffers.SharedArrayPool`1[System.Numerics.Vector2]: .ctor CreatePerCorePartitions"
            + " InitializeTlsBucketsAndTrimming Rent Return Trim",
        "System.Buffers.SharedArrayPool`1[System.Numerics.Vector3]: .ctor CreatePerCorePartitions"
            + " InitializeTlsBucketsAndTrimming Rent Return Trim",
        "System.Buffers.SharedArrayPool`1[System.Numerics.Vector4]: .ctor CreatePerCorePartitions"
            + " InitializeTlsBucketsAndTrimming Rent Return Trim",
        "System.Buffers.SharedArrayPool`1[System.ValueTuple`2[System.Numerics.Vector3,System.Numerics.Vector3]]:"
            + " .ctor InitializeTlsBucketsAndTrimming Rent Return Trim",
        "System.Buffers.SharedArrayPool`1[System.ValueTuple`2[double,int]]: .ctor InitializeTlsBucketsAndTrimming"
            + " Rent Return Trim",
        "System.Buffers.SharedArrayPool`1[double]: .ctor CreatePerCorePartitions InitializeTlsBucketsAndTrimming"
            + " Rent Return Trim",
        "System.Buffers.SharedArrayPool`1[float]: .ctor InitializeTlsBucketsAndTrimming Rent Return Trim",
        "System.Buffers.SharedArrayPool`1[long]: .ctor InitializeTlsBucketsAndTrimming Rent Return Trim",
        "System.Buffers.SharedArrayPool`1[sbyte]: .ctor InitializeTlsBucketsAndTrimming Rent Return Trim",
        "System.Collections.Generic.ArraySortHelper`1[Jitter2.World+ContactEntry]: InsertionSort IntroSort"
            + " PickPivotAndPartition Sort SwapIfGreater",
        "System.Collections.Generic.ArraySortHelper`1[System.ValueTuple`2[System.Numerics.Vector3,System.Numerics.Vector3]]:"
            + " InsertionSort IntroSort PickPivotAndPartition Sort SwapIfGreater",
        "System.Collections.Generic.ArraySortHelper`1[System.ValueTuple`2[double,int]]: InsertionSort IntroSort"
            + " Sort",
        "System.Collections.Generic.Dictionary`2+CollectionsMarshalHelper[System.UInt128,PowerRace.Platform.Physics.OverlapMemo+Entry]:"
            + " GetValueRefOrAddDefault",
        "System.Collections.Generic.Dictionary`2+CollectionsMarshalHelper[System.ValueTuple`2[long,long],int]:"
            + " GetValueRefOrAddDefault",
        "System.Collections.Generic.Dictionary`2+CollectionsMarshalHelper[long,int]: GetValueRefOrAddDefault",
        "System.Collections.Generic.Dictionary`2+Enumerator[System.UInt128,PowerRace.Platform.Physics.OverlapMemo+Entry]:"
            + " MoveNext",
        "System.Collections.Generic.Dictionary`2+Enumerator[long,PowerRace.Platform.Physics.ColliderPair]:"
            + " MoveNext",
        "System.Collections.Generic.Dictionary`2+Enumerator[long,PowerRace.Platform.Physics.ContactStart]:"
            + " MoveNext",
        "System.Collections.Generic.Dictionary`2[Jitter2.Collision.Shapes.TriangleMesh+Edge,int]: .ctor FindValue"
            + " Initialize TryInsert",
        "System.Collections.Generic.Dictionary`2[Jitter2.Dynamics.ArbiterKey,System.__Canon]: .ctor"
            + " EnsureCapacity FindValue Initialize Remove Resize TryInsert",
        "System.Collections.Generic.Dictionary`2[Jitter2.LinearMath.JVector,int]: .ctor FindValue Initialize"
            + " TryInsert",
        "System.Collections.Generic.Dictionary`2[System.Numerics.Vector2,System.__Canon]: .ctor FindValue"
            + " Initialize Resize TryInsert",
        "System.Collections.Generic.Dictionary`2[System.UInt128,PowerRace.Platform.Physics.OverlapMemo+Entry]:"
            + " .ctor Initialize Remove Resize",
        "System.Collections.Generic.Dictionary`2[System.ValueTuple`2[int,float],System.__Canon]: .ctor FindValue"
            + " Initialize TryInsert",
        "System.Collections.Generic.Dictionary`2[System.ValueTuple`2[int,int],int]: .ctor FindValue Initialize"
            + " Resize TryInsert",
        "System.Collections.Generic.Dictionary`2[System.ValueTuple`2[long,long],int]: .ctor FindValue Initialize"
            + " Resize",
        "System.Collections.Generic.Dictionary`2[System.ValueTuple`3[System.Numerics.Vector4,System.Numerics.Vector4,float],System.__Canon]:"
            + " .ctor FindValue Initialize Resize TryInsert",
        "System.Collections.Generic.Dictionary`2[System.ValueTuple`5[System.__Canon,int,System.Numerics.Vector3,System.Numerics.Vector3,bool],System.__Canon]:"
            + " .ctor FindValue Initialize Resize TryInsert",
        "System.Collections.Generic.Dictionary`2[System.ValueTuple`5[System.__Canon,int,int,System.Numerics.Vector3,System.Numerics.Vector3],System.__Canon]:"
            + " .ctor FindValue Initialize Resize TryInsert",
        "System.Collections.Generic.Dictionary`2[System.__Canon,System.Numerics.Vector4]: .ctor AddRange"
            + " get_Count",
        "System.Collections.Generic.Dictionary`2[System.__Canon,float]: .ctor AddRange get_Count",
        "System.Collections.Generic.Dictionary`2[System.__Canon,int]: .ctor FindValue Initialize Resize TryInsert",
        "System.Collections.Generic.Dictionary`2[int,System.Text.Json.JsonEncodedText]: .ctor Initialize Resize"
            + " TryInsert",
        "System.Collections.Generic.Dictionary`2[long,PowerRace.Platform.Physics.ColliderPair]: .ctor Clear"
            + " FindValue Initialize Remove TryInsert",
        "System.Collections.Generic.Dictionary`2[long,PowerRace.Platform.Physics.ContactStart]: .ctor Clear"
            + " FindValue Initialize TryInsert",
        "System.Collections.Generic.Dictionary`2[long,int]: Remove",
        "System.Collections.Generic.EqualityComparer`1[Jitter2.Unmanaged.JHandle`1[Jitter2.Dynamics.ContactData]]:"
            + " .cctor",
        "System.Collections.Generic.EqualityComparer`1[System.ValueTuple`5[System.__Canon,int,System.Numerics.Vector3,System.Numerics.Vector3,bool]]:"
            + " .cctor",
        "System.Collections.Generic.EqualityComparer`1[System.ValueTuple`5[System.__Canon,int,int,System.Numerics.Vector3,System.Numerics.Vector3]]:"
            + " .cctor",
        "System.Collections.Generic.EqualityComparer`1[int]: .cctor",
        "System.Collections.Generic.GenericComparer`1[float]: .ctor",
        "System.Collections.Generic.GenericEqualityComparer`1[Jitter2.Unmanaged.JHandle`1[Jitter2.Dynamics.ContactData]]:"
            + " .ctor Equals",
        "System.Collections.Generic.GenericEqualityComparer`1[System.ValueTuple`5[System.__Canon,int,System.Numerics.Vector3,System.Numerics.Vector3,bool]]:"
            + " .ctor Equals GetHashCode",
        "System.Collections.Generic.GenericEqualityComparer`1[System.ValueTuple`5[System.__Canon,int,int,System.Numerics.Vector3,System.Numerics.Vector3]]:"
            + " .ctor Equals GetHashCode",
        "System.Collections.Generic.HashSet`1+Enumerator[int]: MoveNext",
        "System.Collections.Generic.HashSet`1+Enumerator[long]: MoveNext",
        "System.Collections.Generic.HashSet`1[Jitter2.LinearMath.JVector]: AddIfNotPresent CopyTo Initialize"
            + " get_Count",
        "System.Collections.Generic.HashSet`1[System.Text.Json.Serialization.Metadata.PropertyRef]: .ctor Add"
            + " AddIfNotPresent Initialize Resize",
        "System.Collections.Generic.HashSet`1[int]: .ctor AddIfNotPresent FindItemIndex Initialize Resize",
        "System.Collections.Generic.HashSet`1[long]: EqualityComparersAreEqual IsSubsetOfHashSetWithSameComparer"
            + " SetEquals",
        "System.Collections.Generic.List`1+Enumerator[PowerRace.Platform.Rendering.MeshPart]: Dispose MoveNext"
            + " get_Current",
        "System.Collections.Generic.List`1+Enumerator[System.ValueTuple`2[System.Numerics.Vector3,System.Numerics.Vector3]]:"
            + " Dispose MoveNext get_Current",
        "System.Collections.Generic.List`1+Enumerator[int]: MoveNext",
        "System.Collections.Generic.List`1[Jitter2.Collision.Shapes.TriangleMesh+Triangle]: .ctor ToArray",
        "System.Collections.Generic.List`1[Jitter2.LinearMath.JVector]: .cctor .ctor AddWithResize ToArray"
            + " set_Capacity",
        "System.Collections.Generic.List`1[Jitter2.World+ConstraintEntry]: .cctor Sort",
        "System.Collections.Generic.List`1[Jitter2.World+ContactEntry]: .cctor Sort get_Capacity set_Capacity",
        "System.Collections.Generic.List`1[Jitter2.World+IslandRange]: .cctor AddWithResize set_Capacity",
        "System.Collections.Generic.List`1[Jitter2.World+SmallConstraintEntry]: .cctor Sort",
        "System.Collections.Generic.List`1[PowerRace.Platform.Animation.AnimatorCondition]: .cctor AddWithResize"
            + " set_Capacity",
        "System.Collections.Generic.List`1[PowerRace.Platform.Physics.PhysicsEvent]: .cctor AddRange"
            + " AddWithResize CopyTo get_Count set_Capacity",
        "System.Collections.Generic.List`1[PowerRace.Platform.Rendering.MeshPart]: .cctor AddWithResize"
            + " System.Collections.Generic.IEnumerable<T>.GetEnumerator get_Count set_Capacity",
        "System.Collections.Generic.List`1[System.Numerics.Vector3]: .cctor AddWithResize ToArray set_Capacity",
        "System.Collections.Generic.List`1[System.Text.Json.Serialization.Metadata.PropertyRef]: .cctor .ctor Add"
            + " AddWithResize get_Count set_Capacity",
        "System.Collections.Generic.List`1[System.ValueTuple`2[System.Numerics.Vector3,System.Numerics.Vector3]]:"
            + " .cctor AddWithResize System.Collections.Generic.IEnumerable<T>.GetEnumerator set_Capacity",
        "System.Collections.Generic.List`1[System.ValueTuple`2[System.__Canon,double]]: .cctor AddWithResize"
            + " RemoveAll set_Capacity",
        "System.Collections.Generic.List`1[System.ValueTuple`2[float,float]]: .cctor .ctor AddWithResize"
            + " set_Capacity",
        "System.Collections.Generic.List`1[System.ValueTuple`2[ulong,ulong]]: .cctor",
        "System.Collections.Generic.List`1[int]: .cctor .ctor AddWithResize ToArray set_Capacity",
        "System.Collections.Generic.List`1[long]: AddWithResize set_Capacity",
        "System.Collections.Generic.PriorityQueue`2[System.ValueTuple`2[int,int],double]: Enqueue Grow"
            + " MoveDownDefaultComparer MoveUpDefaultComparer RemoveRootNode",
        "System.Collections.Generic.SortedDictionary`2+KeyValuePairComparer[int,System.__Canon]: Compare",
        "System.Collections.Generic.SortedDictionary`2[int,System.__Canon]: Add ContainsKey get_Item",
        "System.Collections.Generic.SortedSet`1+Node[System.Collections.Generic.KeyValuePair`2[int,System.__Canon]]:"
            + " ReplaceChild RotateLeft Split4Node",
        "System.Collections.Generic.SortedSet`1[System.Collections.Generic.KeyValuePair`2[int,System.__Canon]]:"
            + " AddIfNotPresent FindNode InsertionBalance",
        "System.Collections.Generic.Stack`1[System.ValueTuple`2[Jitter2.LinearMath.JTriangle,int]]: .ctor Pop",
        "System.Collections.Generic.Stack`1[System.ValueTuple`2[System.__Canon,bool]]: Grow PushWithResize",
        "System.Collections.Generic.Stack`1[int]: .ctor Grow Peek Pop Push PushWithResize get_Count",
        "System.Collections.Generic.TreeSet`1[System.Collections.Generic.KeyValuePair`2[int,System.__Canon]]:"
            + " AddIfNotPresent",
        "System.GC:"
            + " <AllocateUninitializedArray>g__AllocateNewArrayWorker|77_0[PowerRace.Platform.Slicing.CutPoint]"
            + " <AllocateUninitializedArray>g__AllocateNewArrayWorker|77_0[PowerRace.Platform.Slicing.RingNode]"
            + " <AllocateUninitializedArray>g__AllocateNewArrayWorker|77_0[System.Numerics.Vector3]"
            + " <AllocateUninitializedArray>g__AllocateNewArrayWorker|77_0[System.Numerics.Vector4]"
            + " <AllocateUninitializedArray>g__AllocateNewArrayWorker|77_0[System.ValueTuple`2[System.Numerics.Vector3,System.Numerics.Vector3]]"
            + " <AllocateUninitializedArray>g__AllocateNewArrayWorker|77_0[float]"
            + " <AllocateUninitializedArray>g__AllocateNewArrayWorker|77_0[sbyte]",
        "System.HashCode: Add[byte] Add[int]",
        "System.Linq.Enumerable: FillIncrementing[int] MaxInteger[int,int] Select[int,System.Numerics.Vector3]"
            + " Select[int,System.Numerics.Vector4] Select[int,System.__Canon] ToArray[System.Numerics.Vector3]"
            + " ToArray[System.Numerics.Vector4] ToDictionary[int,int,System.Text.Json.JsonEncodedText] ToList[int]"
            + " TryGetNonEnumeratedCount[int] Where[int]",
        "System.Linq.Enumerable+ArraySelectIterator`2[int,System.__Canon]: MoveNext",
        "System.Linq.Enumerable+ArrayWhereIterator`1[int]: MoveNext ToList",
        "System.Linq.Enumerable+DistinctIterator`1[int]: Dispose GetCount MoveNext",
        "System.Linq.Enumerable+EnumerableSorter`2[System.__Canon,float]:"
            + " CompareAnyKeys_DefaultComparer_NoNext_Ascending ComputeKeys QuickSort",
        "System.Linq.Enumerable+GroupByIterator`2[int,int]: MoveNext",
        "System.Linq.Enumerable+IListSelectIterator`2[int,System.__Canon]: Fill ToList",
        "System.Linq.Enumerable+Iterator`1[int]: Dispose GetEnumerator"
            + " System.Collections.Generic.IEnumerable<TSource>.GetEnumerator get_Current",
        "System.Linq.Enumerable+ListSelectIterator`2[int,System.Numerics.Vector3]: Fill ToArray",
        "System.Linq.Enumerable+ListSelectIterator`2[int,System.Numerics.Vector4]: Fill ToArray",
        "System.Linq.Enumerable+ListSelectIterator`2[int,System.__Canon]: MoveNext",
        "System.Linq.Enumerable+OrderedIterator`2[System.__Canon,float]: GetEnumerableSorter",
        "System.Linq.Enumerable+SelectManySingleSelectorIterator`2[System.__Canon,int]: ToArray",
        "System.Linq.Grouping`2[int,int]: System.Collections.Generic.ICollection<TElement>.get_Count"
            + " System.Collections.Generic.IList<TElement>.get_Item get_Key",
        "System.Linq.Lookup`2[int,int]: Create GetGrouping InternalGetHashCode",
        "System.ReadOnlySpan`1[System.Text.Json.Serialization.Metadata.PropertyRef]: .ctor CopyTo op_Implicit",
        "System.Runtime.InteropServices.CollectionsMarshal:"
            + " AsSpan[System.Text.Json.Serialization.Metadata.PropertyRef] SetCount[System.ValueTuple`2[float,float]]"
            + " SetCount[int]",
        "System.Runtime.InteropServices.MemoryMarshal: Read[System.Text.Json.JsonDocument+DbRow]"
            + " Read[System.Text.Json.JsonDocument+StackRow] Write[System.Text.Json.JsonDocument+DbRow]"
            + " Write[System.Text.Json.JsonDocument+StackRow]",
        "System.SZArrayHelper: GetEnumerator[System.Text.Json.JsonElement] GetEnumerator[int]"
            + " get_Count[System.Numerics.Vector4] get_Count[int] get_Item[System.Numerics.Vector4] get_Item[int]",
        "System.SZGenericArrayEnumerator`1[PowerRace.Platform.Rendering.MeshPart]: get_Current",
        "System.SZGenericArrayEnumerator`1[System.Text.Json.JsonElement]: .cctor",
        "System.SZGenericArrayEnumerator`1[int]: get_Current",
        "System.SpanHelpers: Fill[char] Fill[int] Fill[uint]",
        "System.Span`1[System.Text.Json.Serialization.Metadata.PropertyRef]: .ctor CopyTo Slice",
        "System.ValueTuple`2[int,float]: GetHashCode",
        "System.ValueTuple`3[System.Numerics.Vector4,System.Numerics.Vector4,float]: GetHashCode",
        "System.ValueTuple`5[System.__Canon,int,System.Numerics.Vector3,System.Numerics.Vector3,bool]: Equals"
            + " GetHashCode",
        "System.ValueTuple`5[System.__Canon,int,int,System.Numerics.Vector3,System.Numerics.Vector3]: Equals"
            + " GetHashCode",
    ];
}
