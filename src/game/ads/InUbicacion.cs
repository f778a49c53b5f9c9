using System.Globalization;

namespace TopBins.Game;

/// <summary>One ad placement: its id (whose last "-" piece is its index counted from 1), type, size and network order.</summary>
public class InUbicacion
{
    public string id;
    public string tipo;
    public int width;
    public int heigth;
    public List<string>? orden;
    public string descripcion;
    public bool ignorarTiempos;

    public InUbicacion(string id, string tipo, int width, int heigth, List<string>? orden, string descripcion, bool ignorarTiempos)
    {
        this.id = id;
        this.tipo = tipo;
        this.width = width;
        this.heigth = heigth;
        this.orden = orden;
        this.descripcion = descripcion;
        this.ignorarTiempos = ignorarTiempos;
    }

    /// <summary>The placement's index from 0, read from the id's last "-" piece; -1 when there is none to read.</summary>
    public int getIndiceUbicacion()
    {
        if (string.IsNullOrEmpty(id)) return -1;
        string last = id[(id.LastIndexOf('-') + 1)..];
        return int.TryParse(last, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n - 1 : -1;
    }
}
