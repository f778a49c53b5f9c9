namespace TopBins.Game;

/// <summary>
/// What the mediation controller asks of an ad network. A network that cannot fill a banner or an
/// interstitial passes the placement on with <see cref="PubliController.cargarSiguienteBanner"/> or
/// <see cref="PubliController.cargarSiguienteInter"/>.
/// </summary>
public interface InControladorRed
{
    void inicializar(PubliController iac);
    void mostrarBanner(int indice);
    void ocultarBanner();
    void mostrarInterstitial(int indice);
    void cargarIncentivado(int indice);
    void onIncentivadoListo(int indice);
    bool isIncentivadoListo(int indice);
    void mostrarIncentivado(int indice);
    void darRecompensa(int indice);
}
