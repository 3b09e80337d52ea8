using System.Collections;

namespace StuntDrive.Engine;

/// <summary>
/// The roots of a runtime's loaded scenes as they stood when a walk began (<see cref="Runtime.LoadedRoots"/>).
/// The enumerator borrows a snapshot from the runtime and gives it back when disposed, as foreach does.
/// </summary>
public readonly struct LoadedRootList : IEnumerable<SceneObject>
{
    private readonly Runtime runtime;

    internal LoadedRootList(Runtime runtime) => this.runtime = runtime;

    public Enumerator GetEnumerator() => new(runtime);
    IEnumerator<SceneObject> IEnumerable<SceneObject>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<SceneObject>
    {
        private readonly Runtime runtime;
        private List<SceneObject>? snapshot;
        private int index;

        internal Enumerator(Runtime runtime)
        {
            this.runtime = runtime;
            snapshot = runtime.RentRootSnapshot();
            index = -1;
        }

        public readonly SceneObject Current => snapshot![index];
        readonly object IEnumerator.Current => Current;

        public bool MoveNext() => snapshot != null && ++index < snapshot.Count;

        public void Reset() => index = -1;

        public void Dispose()
        {
            if (snapshot == null) return;
            runtime.ReturnRootSnapshot(snapshot);
            snapshot = null;
        }
    }
}
