using System.Net.Sockets;
using System.Text;
using Hornbill.Server.Forms;
using static Hornbill.Server.Tests.Http;

namespace Hornbill.Server.Tests.Forms;

/// <summary>Each refusal of a service form answers with the status and message of its own reason.</summary>
public sealed class FormRefusalTests
{
    [Theory]
    [InlineData("/api/ar/like")]
    [InlineData("/api/ar/devices")]
    [InlineData("/pagora/pages/con_base.php")]
    public async Task A_nul_character_in_a_field_is_a_bad_form_not_a_large_one(string path)
    {
        await using var site = await TestSite.CreateAsync(StoreKind.Sqlite);
        var server = await site.StartServerAsync();
        using var client = new HttpClient();

        var (code, body) = await client.PostAsync(server.BaseAddress, path, new StringContent(
            "device_id=d%00evice&ar_id=5&action=count_marker&marker_name=m%00x&name=a&school_name=b&user_type=01&grade=04",
            Encoding.ASCII, "application/x-www-form-urlencoded"));

        Assert.Equal(400, code);
        Assert.DoesNotContain("large", body);
    }

    [Theory]
    [InlineData("/api/ar/like", "408", UserMessages.TooSlow)]
    [InlineData("/pagora/pages/con_base.php", null, "0|form too slow")]
    public async Task A_body_that_comes_too_slowly_is_answered_408(string path, string? status, string message)
    {
        await using var site = await TestSite.CreateAsync(StoreKind.Sqlite);
        var server = await site.StartServerAsync();
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(server.BaseAddress.Host, server.BaseAddress.Port);
        var stream = tcp.GetStream();

        // the headers promise 100 bytes, the first few come, then nothing: the server's minimum data rate gives up
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"POST {path} HTTP/1.1\r\nHost: x\r\nContent-Type: application/x-www-form-urlencoded\r\nContent-Length: 100\r\n\r\nar_id=5&"));
        using var reader = new StreamReader(stream, Encoding.UTF8);
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        string reply = await reader.ReadToEndAsync(timeout.Token);

        Assert.StartsWith("HTTP/1.1 408", reply);
        // the reply may come in chunks: its text is looked for whole, not parsed
        string body = reply[(reply.IndexOf("\r\n\r\n", StringComparison.Ordinal) + 4)..];
        Assert.Contains(message, body);
        if (status is not null) Assert.Contains($"\"status\":\"{status}\"", body);
    }
}
