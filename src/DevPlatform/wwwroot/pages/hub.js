// The hub games page: the platform's games with their play, detail and invite buttons.
"use strict";

function button(text, onClick) {
  var element = document.createElement("button");
  element.type = "button";
  element.textContent = text;
  element.addEventListener("click", onClick);
  return element;
}

function showGames(games) {
  var list = document.getElementById("games");
  list.textContent = "";
  games.forEach(function (game) {
    var item = document.createElement("li");
    item.dataset.game = game.gameID;
    var name = document.createElement("span");
    name.className = "name";
    name.textContent = game.gameName;
    item.appendChild(name);
    var playButton = button("Play", function () { Games.play(game); });
    playButton.className = "play";
    item.appendChild(playButton);
    item.appendChild(button("Details", function () { Bridge.send("homeGameDetail", { id: game.gameID }); }));
    item.appendChild(button("Invite", function () { Bridge.send("inviteFriends", { gameid: game.gameID }); }));
    list.appendChild(item);
  });
}

Games.load(showGames);

document.getElementById("hub").addEventListener("click", function () { Bridge.send("showFloatWeb", { avatarJSON: "", name: "" }); });
document.getElementById("avatar").addEventListener("click", function () { Bridge.send("showAvatar"); });
document.getElementById("friends").addEventListener("click", function () { Bridge.send("showFriends"); });
document.getElementById("logout").addEventListener("click", function () { Bridge.send("logout"); });
