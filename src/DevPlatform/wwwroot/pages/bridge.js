// The page's side of the app bridge: messages to the app as "name,[argument]", and the functions the
// app calls by name on this page.
"use strict";

var Bridge = (function () {
  function send(name, argument) {
    var text = name + "," + JSON.stringify(argument === undefined ? [] : [argument]);
    if (window.ClientWebPane && window.ClientWebPane.sendMessageFromJS) {
      window.ClientWebPane.sendMessageFromJS(text);
    } else {
      console.log("no app bridge: " + name);
    }
  }

  function query() {
    var values = {};
    new URLSearchParams(window.location.search).forEach(function (value, key) { values[key] = value; });
    return values;
  }

  function setStatus(text) {
    var status = document.getElementById("status");
    if (status) status.textContent = text;
  }

  return { send: send, query: query, setStatus: setStatus };
})();
