/*
 * Hands a byte array to the request stream piece by piece, calling back after each write.
 */
using System.Net;

namespace SevenAges.Engine;

/// <summary>A prepared request body sent in slices, telling how much of it has gone (0 to 1).</summary>
sealed class UploadContent : HttpContent
{
    const int Slice = 16 * 1024;
    readonly byte[] body;
    readonly Action<float>? progress;

    public UploadContent(byte[] body, string contentType, Action<float>? progress)
    {
        this.body = body;
        this.progress = progress;
        Headers.TryAddWithoutValidation("Content-Type", contentType);
    }

    protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context)
    {
        for (int sent = 0; sent < body.Length; sent += Slice)
        {
            // The last slice may be shorter: 40,000 bytes go as 16,384, 16,384 and 7,232.
            int n = Math.Min(Slice, body.Length - sent);
            await stream.WriteAsync(body.AsMemory(sent, n)).ConfigureAwait(false);
            progress?.Invoke((float)(sent + n) / body.Length);
        }
        // An empty body never enters the loop, so completion is reported here.
        if (body.Length == 0) progress?.Invoke(1f);
    }

    protected override bool TryComputeLength(out long length)
    {
        // A known length lets the request carry Content-Length.
        length = body.Length;
        return true;
    }
}
