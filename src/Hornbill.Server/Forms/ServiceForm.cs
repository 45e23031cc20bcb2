using Microsoft.AspNetCore.Http.Features;

namespace Hornbill.Server.Forms;

/// <summary>Why a request body could not be read as a service form.</summary>
public enum FormProblem { None, NotAForm, TooLarge, TooSlow }

/// <summary>
/// A URL-encoded (or multipart) form read under the server's size limits. Fields are read as their first
/// value; a missing field reads as empty text.
/// </summary>
public sealed class ServiceForm
{
    private readonly IFormCollection? _fields;

    private ServiceForm(IFormCollection? fields, FormProblem problem)
    {
        _fields = fields;
        Problem = problem;
    }

    public FormProblem Problem { get; }

    public string this[string name] =>
        _fields is not null && _fields.TryGetValue(name, out var values) && values.Count > 0 ? values[0] ?? "" : "";

    public static async Task<ServiceForm> ReadAsync(HttpRequest request, int maxBytes, CancellationToken ct)
    {
        if (!request.HasFormContentType) return new ServiceForm(null, FormProblem.NotAForm);
        if (request.ContentLength > maxBytes) return new ServiceForm(null, FormProblem.TooLarge);
        var bodySize = request.HttpContext.Features.Get<IHttpMaxRequestBodySizeFeature>();
        if (bodySize is { IsReadOnly: false }) bodySize.MaxRequestBodySize = maxBytes;
        try
        {
            var fields = await request.ReadFormAsync(new FormOptions
            {
                ValueCountLimit = 32,
                KeyLengthLimit = 64,
                ValueLengthLimit = maxBytes,
                MultipartBodyLengthLimit = maxBytes,
                MultipartHeadersLengthLimit = 4096,
                BufferBody = false,
            }, ct);
            return new ServiceForm(fields, FormProblem.None);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return new ServiceForm(null, FormProblem.TooLarge);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status408RequestTimeout)
        {
            // the body came slower than the server's minimum data rate
            return new ServiceForm(null, FormProblem.TooSlow);
        }
        catch (InvalidDataException e) when (e.InnerException is null)
        {
            // the form reader's own limits (field count, name length)
            return new ServiceForm(null, FormProblem.TooLarge);
        }
        catch (InvalidDataException)
        {
            // a value that does not decode (a %00, say): the reader wraps what it tripped on
            return new ServiceForm(null, FormProblem.NotAForm);
        }
        catch (IOException)
        {
            return new ServiceForm(null, FormProblem.NotAForm);
        }
    }
}
