using StuntDrive.Engine.Services;

namespace StuntDrive.Game.Tests.State;

/// <summary>
/// The disk, until the power goes: each byte written and each file operation (looking at a path aside) spends one
/// unit of the budget; when it runs out the write stops mid-way and every later operation fails too, as after a
/// crash. <see cref="Operations"/> names what was done, in order.
/// </summary>
internal sealed class FailingFileSystem(long budget, IFileSystem inner) : IFileSystem
{
    public long Budget { get; private set; } = budget;
    public bool Dead { get; private set; }
    public List<string> Operations { get; } = new();

    private void Spend(string operation)
    {
        if (Dead || Budget == 0) Die();
        Budget--;
        Operations.Add(operation);
    }

    private void Die()
    {
        Dead = true;
        throw new IOException("power lost");
    }

    public FileEntry Stat(string path)
    {
        if (Dead) Die();
        return inner.Stat(path);
    }

    public Stream OpenRead(string path)
    {
        Spend("read " + Path.GetFileName(path));
        return inner.OpenRead(path);
    }

    public Stream Create(string path)
    {
        Spend("create " + Path.GetFileName(path));
        return new CutStream(this, inner.Create(path));
    }

    // The flush itself is not timed here: cutting the operations around it is what the test is about.
    public void FlushFile(Stream file)
    {
        Spend("flush file");
        inner.FlushFile(((CutStream)file).Inner);
    }

    public void Move(string source, string target)
    {
        Spend($"move {Path.GetFileName(source)} to {Path.GetFileName(target)}");
        inner.Move(source, target);
    }

    public bool FlushDirectory(string directory)
    {
        Spend("flush folder");
        return inner.FlushDirectory(directory);
    }

    public void Delete(string path)
    {
        Spend("delete " + Path.GetFileName(path));
        inner.Delete(path);
    }

    public void CreateDirectory(string path)
    {
        Spend("create folder");
        inner.CreateDirectory(path);
    }

    private sealed class CutStream(FailingFileSystem owner, Stream inner) : Stream
    {
        public Stream Inner => inner;
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count)
        {
            if (owner.Dead) owner.Die();
            long allowed = Math.Min(count, owner.Budget);
            inner.Write(buffer, offset, (int)allowed);
            owner.Budget -= allowed;
            if (allowed < count)
            {
                inner.Flush();
                owner.Die();
            }
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }
}
