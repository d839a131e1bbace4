namespace Crusher.Engine.Rendering.Text;

/// <summary>A font file on disk and the face to use in it (0 unless it is a collection).</summary>
public readonly record struct FontSource(string Path, int FaceIndex);
