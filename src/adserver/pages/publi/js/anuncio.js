// Shared by every ad page: reads the ad query, speaks the device's language, reports the page's
// events to the app and leads a tap through to the advertised app's store page.
//
// Events go to the app through the web view's page-to-app channel, a function the view puts on
// the page as window.topbinsPostMessage(text); each is one JSON object, such as
// {"evento":"impresion","id_campanya":"faro","id_recurso":"faro-banner","id_ubicacion":"...","app_destino":"101"}.
// They are sent only when the query says enviar_eventos=true.
(function () {
  var query = new URLSearchParams(location.search);
  var keys = ["app_origen", "version_app", "app_destino", "id_ubicacion", "id_recurso", "id_campanya", "idioma", "pais", "plataforma", "id_dispositivo"];
  var info = {};
  keys.forEach(function (k) { info[k] = query.get(k) || ""; });
  var sendEvents = query.get("enviar_eventos") === "true";

  function toApp(evento, extra) {
    if (!sendEvents) return;
    var message = { evento: evento, id_campanya: info.id_campanya, id_recurso: info.id_recurso, id_ubicacion: info.id_ubicacion, app_destino: info.app_destino };
    for (var k in extra || {}) message[k] = extra[k];
    var text = JSON.stringify(message);
    try {
      if (typeof window.topbinsPostMessage === "function") window.topbinsPostMessage(text);
      else console.log("to app: " + text);
    } catch (e) { /* a page never breaks over its report */ }
  }

  // Texts in Spanish where the device speaks it ("es"), otherwise the English in the page.
  function translate() {
    if (info.idioma.toLowerCase() !== "es") return;
    document.documentElement.lang = "es";
    document.querySelectorAll("[data-es]").forEach(function (el) { el.textContent = el.getAttribute("data-es"); });
  }

  // The whole ad is the button: a tap anywhere reports the click and opens the store page.
  function wireClick() {
    var target = document.body.getAttribute("data-destino");
    if (!target) return;
    document.body.addEventListener("click", function () {
      toApp("click", { destino: target });
      var next = new URL(target, location.href);
      keys.forEach(function (k) { if (info[k]) next.searchParams.set(k, info[k]); });
      if (sendEvents) next.searchParams.set("enviar_eventos", "true");
      // A moment for the message to leave before the page goes.
      setTimeout(function () { location.href = next.toString(); }, 60);
    });
  }

  function start() {
    translate();
    wireClick();
    var tema = query.get("tema");
    if (tema) document.body.classList.add("tema-" + tema.replace(/[^a-z0-9_-]/gi, ""));
    toApp(document.body.getAttribute("data-evento") || "impresion", {});
  }

  window.anuncio = { info: info, toApp: toApp };
  if (document.readyState === "loading") document.addEventListener("DOMContentLoaded", start);
  else start();
})();
